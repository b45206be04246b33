using Tovasko.Frame.Bench;
using Tovasko.Runtime;

// The cost of a frame in every shipped scene, run the way the game runs it: the engine built
// by the app on the shipped content, fixed 1/60 s frames, a warm-up, then measured frames.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

if (options.Window && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine(NeedsDisplay);
    return 4;
}

var scenes = ScenesToRun(options);
if (scenes is null) return 2;

var mode = options.Window ? "window loop (drawn and presented, no frame-rate cap)" : "headless";
Console.WriteLine($"Frame cost per scene, {mode}: {options.WarmUpFrames} warm-up frames, then {options.MeasuredFrames} measured frames of 1/60 s; Release: {IsRelease()}");
Console.WriteLine(options.Window
    ? "Times in µs: the whole loop iteration (median, p95, max) and the engine's RunFrame inside it (engine med, engine p95). B/frame: managed bytes allocated on the game thread per frame, drawing included. gen0: collections during the measured frames."
    : "Times in µs around Engine.RunFrame. B/frame: managed bytes allocated on the game thread per frame. gen0: collections during the measured frames.");
Console.WriteLine("A scene that loads another by itself is measured on whatever is current; the notes say which.");
Console.WriteLine();

if (options.SettlePass)
{
    // The tiered JIT needs more than one scene's warm-up to settle on optimised code: without
    // this pass the first scenes measured read several times slower than the same scenes later.
    var clock = System.Diagnostics.Stopwatch.StartNew();
    if (RunAll(scenes, options with { MeasuredFrames = options.WarmUpFrames }) is null) return 4;
    Console.WriteLine($"(settle pass: every row run once unmeasured first, {clock.Elapsed.TotalSeconds:0.0} s)");
}
// Other work on the machine slows a round here and there; the least disturbed round of each
// row is the closest to what the frame itself costs.
var rounds = new List<List<SceneResult>>();
for (var round = 0; round < options.Rounds; round++)
{
    Console.Error.Write($"\rround {round + 1} of {options.Rounds}...");
    if (RunAll(scenes, options) is not { } one) return 4;
    rounds.Add(one);
}
Console.Error.WriteLine();
var results = rounds[0].Select((_, k) => rounds.Select(r => r[k]).MinBy(r => r.Median)!).ToList();
Console.WriteLine($"Each row: the least disturbed of {options.Rounds} rounds (lowest median).");
Table.Header(options.Window);
foreach (var r in results) Table.Row(r);
Console.WriteLine();
Table.Summary(results);
return 0;

// Null when the window could not open: the next scene would not fare better.
static List<SceneResult>? RunAll(List<SceneEntry> scenes, BenchOptions options)
{
    var results = new List<SceneResult>();
    foreach (var entry in scenes)
    {
        if (RunOne(entry, options, holdRight: false) is not { } still) return options.Window ? null : results;
        results.Add(still);
        if (options.HoldRight && still.HasPlayer && RunOne(entry, options, holdRight: true) is { } running)
        {
            results.Add(running);
        }
    }
    return results;
}

static SceneResult? RunOne(SceneEntry entry, BenchOptions options, bool holdRight)
{
    if (!options.Window) return HeadlessBench.Run(entry, options, holdRight);
    var result = WindowBench.Run(entry, options, holdRight, out var error);
    if (error is not null) Console.WriteLine($"{entry.Index,3} {entry.Name,-16} window run failed: {error}");
    return result;
}

// Every scene of the build list in index order, or the ones asked for.
static List<SceneEntry>? ScenesToRun(BenchOptions options)
{
    using var probe = new BenchEngine(headless: true);
    var list = probe.Engine.Scenes.BuildList;
    if (options.Scenes.Count == 0) return [.. list.Entries.OrderBy(e => e.Index)];
    var chosen = new List<SceneEntry>();
    foreach (var reference in options.Scenes)
    {
        var entry = reference.Index is { } i ? list.Find(i) : list.Find(reference.Name!);
        if (entry is null)
        {
            Console.Error.WriteLine($"No scene '{reference}' in the build list.");
            return null;
        }
        chosen.Add(entry);
    }
    return chosen;
}

static bool IsRelease()
{
#if DEBUG
    return false;
#else
    return true;
#endif
}

partial class Program
{
    const string NeedsDisplay = "--window needs a display. Try: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Frame.Bench -- --window";
}
