using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// The window: engine frames in a resizable window, drawn by the desktop layers.
public static class DesktopRun
{
    /// The layers in calling order: devices first (the frame sees this frame's input), then
    /// the world, the UI over it, and audio last.
    static List<IDesktopLayer> Layers(WorldRenderer world) =>
        [new DesktopInput(), world, new UiRenderer(world.Textures), new DesktopAudio(), new DesktopPlatform()];

    public static int Run(Engine engine, AppOptions options, IndexOrName start)
    {
        if (options.InputFile is { } script && !InputScript.Attach(engine, script)) return 2;
        var world = new WorldRenderer();
        var host = new DesktopHost(engine, Layers(world), new DesktopHostOptions
        {
            MaxFrames = options.Frames,
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotFrame = options.ScreenshotFrame,
            // A screenshot of frame N shows the same moment however fast the machine draws.
            FixedFrameSeconds = options.ScreenshotFile is null ? null : HeadlessHost.DefaultFrameSeconds,
        });
        var meter = new AllocationMeter();
        var monkey = MonkeyWatch.Attach(engine, options);
        var monkeyCode = 0;
        var code = host.Run(start, frame => { meter.OnFrameDone(frame); monkey?.OnFrame(engine); }, () =>
        {
            monkeyCode = monkey?.End(engine) ?? 0;
            if (options.ReportFile is { } report) (RunReport.From(engine, host.Frames, meter.BytesPerFrame) with { Monkey = monkey?.Report() }).Write(report);
            engine.Log.Info($"Textures: {world.Textures.Count} loaded, {world.Textures.Uploads} uploads");
        });
        if (code == 0 && host.ScreenshotFailed)
            throw new OutputException($"The screenshot {options.ScreenshotFile} was not written (see the log).");
        return code == 0 ? monkeyCode : code;
    }
}
