using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// The window: engine frames in a resizable window, drawn by the desktop layers.
public static class DesktopRun
{
    /// The layers in calling order: devices first (the frame sees this frame's input), then
    /// the world, the UI over it, and audio last.
    static List<IDesktopLayer> Layers(DesktopInput input, WorldRenderer world, RecordingLayer recording, ReloadLayer reload) =>
        [input, world, new UiRenderer(world.Textures), recording, reload, new DesktopAudio(), new DesktopPlatform()];

    public static int Run(Engine engine, AppOptions options, IndexOrName start)
    {
        if (options.InputFile is { } script && !InputScript.Attach(engine, script)) return 2;
        var world = new WorldRenderer();
        var input = new DesktopInput();
        using var recorder = new RunRecorder(engine);
        DesktopHost? host = null;
        // A screenshot of frame N, a recording and a replay see the same moments however fast
        // the machine draws.
        var fixedFrames = options.ScreenshotFile is not null || options.RecordFile is not null || options.InputFile is not null;
        var recording = new RecordingLayer(recorder, input, on => host!.FixedFrameSeconds = on || fixedFrames ? HeadlessHost.DefaultFrameSeconds : null);
        // F5 reloads in every window; --watch also reloads on each change.
        var reload = engine.AddModule(new ContentReload(engine, options.Watch));
        host = new DesktopHost(engine, Layers(input, world, recording, new ReloadLayer(reload, input)), new DesktopHostOptions
        {
            MaxFrames = options.Frames,
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotFrame = options.ScreenshotFrame,
            FixedFrameSeconds = fixedFrames ? HeadlessHost.DefaultFrameSeconds : null,
        });
        if (options.RecordFile is { } record) recorder.Start(record, start, engine.Scenes.BuildList);
        var meter = new AllocationMeter();
        var monkey = MonkeyWatch.Attach(engine, options);
        var monkeyCode = 0;
        var code = host.Run(start, frame => { meter.OnFrameDone(frame); monkey?.OnFrame(engine); }, () =>
        {
            recorder.Stop();
            monkeyCode = monkey?.End(engine) ?? 0;
            if (options.ReportFile is { } report) (RunReport.From(engine, host.Frames, meter.BytesPerFrame) with { Monkey = monkey?.Report() }).Write(report);
            engine.Log.Info($"Textures: {world.Textures.Count} loaded, {world.Textures.Uploads} uploads");
        });
        if (code == 0 && host.ScreenshotFailed)
            throw new OutputException($"The screenshot {options.ScreenshotFile} was not written (see the log).");
        return code == 0 ? monkeyCode : code;
    }
}
