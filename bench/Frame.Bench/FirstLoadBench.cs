using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// Start-up, measured in this process, which must do nothing else first: the time from the
/// process start to the end of level 1's first frame, headless; then the engine made, the level
/// loaded and its first frame run, the first time in the process (the JIT and every asset
/// cold) and again on a fresh engine (code warm; each engine reads its content anew).
static class FirstLoadBench
{
    public static int Run()
    {
        var (first, toFirstFrame) = LoadOnce();
        var sinceStart = toFirstFrame - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var later = new List<double>();
        for (var i = 0; i < 5; i++) later.Add(LoadOnce().Millis);
        later.Sort();
        Console.WriteLine($"process start to the end of level 1's first frame, headless: {sinceStart.TotalMilliseconds:0} ms");
        Console.WriteLine($"level 1, first load in the process (engine, scene, first frame): {first:0} ms");
        Console.WriteLine($"level 1, later loads on a fresh engine: median {later[later.Count / 2]:0} ms, min {later[0]:0} ms");
        return 0;
    }

    /// The same from the process start to the end of level 1's first frame in the window: the
    /// window opened, the app's layers, the level loaded, its first frame run, drawn and presented.
    public static int RunWindow()
    {
        using var bench = new BenchEngine(headless: false);
        var world = new WorldRenderer();
        List<IDesktopLayer> layers = [new DesktopInput(), world, new UiRenderer(world.Textures), new DesktopAudio(), new DesktopPlatform()];
        var host = new DesktopHost(bench.Engine, layers, new DesktopHostOptions { MaxFrames = 1, FixedFrameSeconds = HeadlessHost.DefaultFrameSeconds });
        DateTime? presented = null;
        var code = host.Run(new IndexOrName(2, null), _ => presented ??= DateTime.UtcNow);
        if (code != 0 || presented is not { } end)
        {
            Console.Error.WriteLine($"the window run ended with code {code} before its first frame");
            return 4;
        }
        var sinceStart = end - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine($"process start to the end of level 1's first frame in the window: {sinceStart.TotalMilliseconds:0} ms");
        return 0;
    }

    static (double Millis, DateTime End) LoadOnce()
    {
        var start = Stopwatch.GetTimestamp();
        using var bench = new BenchEngine(headless: true);
        bench.Engine.LoadFirstScene(new IndexOrName(2, null));
        bench.Engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
        var end = DateTime.UtcNow;
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, end);
    }
}
