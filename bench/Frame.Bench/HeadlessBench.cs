/*
 * Runs one scene in an engine of its own and times each RunFrame call, while SceneRun decides when
 * warm-up ends and when enough is measured.
 */
using System.Diagnostics;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// A scene on the headless host's terms: fixed 1/60 s frames, nothing drawn to a screen.
static class HeadlessBench
{
    public static SceneResult Run(SceneEntry entry, BenchOptions options, bool holdRight, string? contentDirectory = null)
    {
        using var bench = new BenchEngine(headless: true, contentDirectory);
        var engine = bench.Engine;
        var run = new SceneRun(engine, options, holdRight);
        engine.LoadFirstScene(new IndexOrName(entry.Index, null));
        // Must come before the first AfterFrame, which uses the scene watch made here.
        run.Loaded();
        // With 300 warm-up and 1200 measured frames and Right not held, frame 300 starts the
        // measuring and frames 301 to 1500 are the samples.
        for (var frames = 0; !run.Done && !engine.HasQuit;)
        {
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
            var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            run.AfterFrame(++frames, micros, micros);
        }
        run.Stopped();
        return run.Result(entry, window: false);
    }
}
