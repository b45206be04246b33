using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// A scene through the real window loop: devices, world and UI drawing, audio, presenting. Game
/// frames stay 1/60 s as headless; by default the loop does not wait for the next tick, so a
/// frame costs what it costs (`--fps 60` waits as the game does, for the CPU per frame at the
/// game's rate). One window per scene, as the game opens one per run.
static class WindowBench
{
    public static SceneResult? Run(SceneEntry entry, BenchOptions options, bool holdRight, out string? error)
    {
        error = null;
        using var bench = new BenchEngine(headless: false);
        var engine = bench.Engine;
        var run = new SceneRun(engine, options, holdRight);
        var world = new WorldRenderer();
        // The app's layers in the app's order.
        List<IDesktopLayer> layers =
            [new DesktopInput(), world, new UiRenderer(world.Textures), new DesktopAudio(), new DesktopPlatform()];
        var host = new DesktopHost(engine, layers, new DesktopHostOptions
        {
            FixedFrameSeconds = HeadlessHost.DefaultFrameSeconds,
            TargetFps = options.Fps,
        });
        var loaded = false;
        var last = Stopwatch.GetTimestamp();
        SceneResult? result = null;
        var code = host.Run(new IndexOrName(entry.Index, null), framesRun =>
        {
            var frameMicros = Stopwatch.GetElapsedTime(last).TotalMicroseconds;
            if (!loaded)
            {
                // The host loads the scene itself; the first frame is the first chance to look.
                run.Loaded();
                loaded = true;
            }
            run.AfterFrame(framesRun, frameMicros, host.LastEngineMicros);
            if (run.Done) engine.Quit();
            // Past this callback's own work (and the collection before the measured frames).
            last = Stopwatch.GetTimestamp();
        }, () =>
        {
            run.Stopped();
            result = run.Result(entry, window: true);
        });
        if (code != 0) error = LastError(engine) ?? $"the window loop ended with code {code}";
        return result;
    }

    static string? LastError(Engine engine)
    {
        string? last = null;
        foreach (var line in engine.Log.Lines)
            if (line.Kind == LogKind.Error) last = line.Text;
        return last;
    }
}
