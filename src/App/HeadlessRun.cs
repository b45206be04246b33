/*
 * Steps the engine in a plain loop until the frame count is reached or the game quits, then stops
 * the recorder, ends the monkey watch and writes the report.
 */
using Tovasko.Runtime;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// `--headless`: fixed 1/60 s frames, no window, no devices.
public static class HeadlessRun
{
    public static int Run(Engine engine, AppOptions options, IndexOrName start)
    {
        if (options.Frames is null)
            throw new UsageException("--headless needs --frames N so the run ends.");
        if (options.ScreenshotFile is not null)
            engine.Log.Error("--screenshot needs the window: nothing is drawn with --headless, so no PNG is written.");
        if (options.InputFile is { } script && !InputScript.Attach(engine, script)) return 2;
        if (options.Watch) engine.AddModule(new ContentReload(engine, watch: true));
        using var recorder = new RunRecorder(engine);
        if (options.RecordFile is { } record) recorder.Start(record, start, engine.Scenes.BuildList);
        var meter = new AllocationMeter();
        // Attached before the first scene loads, so error lines logged during that load are
        // counted too.
        var monkey = MonkeyWatch.Attach(engine, options);
        engine.LoadFirstScene(start);
        var frames = 0;
        for (; frames < options.Frames && !engine.HasQuit; frames++)
        {
            engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
            // Counts frames done, hence the + 1. The meter starts at 300, so a run of 300 frames
            // or fewer reports no allocation figure.
            meter.OnFrameDone(frames + 1);
            monkey?.OnFrame(engine);
        }
        recorder.Stop();
        // Must come before `Report()`: it collects the last counts and takes a final heap sample.
        var code = monkey?.End(engine) ?? 0;
        if (options.ReportFile is { } report) (RunReport.From(engine, frames, meter.BytesPerFrame) with { Monkey = monkey?.Report() }).Write(report);
        return code;
    }
}
