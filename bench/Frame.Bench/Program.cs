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

if (options.FirstLoad) return options.Child is { } row ? FirstLoadBench.RunInChild(row) : FirstLoadBench.Run(options);
if (options.Scaling) return ScalingBench.Run(options);

var scenes = ScenesToRun(options);
if (scenes is null) return 2;
if (options.Child is { } childRow) return WindowChild.RunInChild(scenes[0], options, childRow == "right");

var mode = !options.Window ? "headless"
    : options.Fps > 0 ? $"window loop (drawn and presented, capped at {options.Fps} frames a second)"
    : "window loop (drawn and presented, no frame-rate cap)";
Console.WriteLine($"Frame cost per scene, {mode}: {options.WarmUpFrames} warm-up frames, then {options.MeasuredFrames} measured frames of 1/60 s; Release: {IsRelease()}");
Console.WriteLine(options.Window
    ? "Times in µs: the whole loop iteration (median, p95, max) and the engine's RunFrame inside it, less its drawing (engine med, engine p95). main ms, rest ms: CPU time per measured frame of the loop's thread and of every other thread of the process (the GL rasteriser's among them). B/frame: managed bytes allocated on the game thread per frame, drawing included; B median: those of the median frame. gen0: collections during the measured frames."
    : "Times in µs around Engine.RunFrame. B/frame: managed bytes allocated on the game thread per frame; B median: those of the median frame. gen0: collections during the measured frames.");
Console.WriteLine("A scene that loads another by itself is measured on whatever is current; the notes say which.");
Console.WriteLine();

if (options.SettlePass && !options.Window)
{
    // The tiered JIT needs more than one scene's warm-up to settle on optimised code: without
    // this pass the first scenes measured read several times slower than the same scenes later.
    // A few scenes alone pass quickly, so the pass repeats until it has run for a few seconds.
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var passes = 0;
    do
    {
        if (RunAll(scenes, options with { MeasuredFrames = options.WarmUpFrames }) is null) return 4;
        passes++;
    }
    while (clock.Elapsed < SettleTime);
    Console.WriteLine($"(settle: every row run {passes}× unmeasured first, {clock.Elapsed.TotalSeconds:0.0} s)");
}
// Other work on the machine slows a round here and there; the least disturbed round of each
// row is the closest to what the frame itself costs.
var rounds = new List<List<SceneResult>>();
for (var round = 0; round < options.Rounds; round++)
{
    Console.Error.Write($"\rround {round + 1} of {options.Rounds}...");
    Console.Error.Flush();
    if (RunAll(scenes, options) is not { } one) return 4;
    rounds.Add(one);
}
Console.Error.WriteLine();
var results = rounds.SelectMany(r => r).GroupBy(r => (r.Index, r.Row)).Select(g => g.MinBy(r => r.Median)!)
    .OrderBy(r => r.Index).ThenBy(r => r.Row != "still").ToList();
Console.WriteLine($"Each row: the least disturbed of {options.Rounds} rounds (lowest median).");
Table.Header(options.Window);
foreach (var r in results) Table.Row(r);
Console.WriteLine();
Table.Summary(results);
return 0;

// Null when the window could not open: the next scene would not fare better.
// Null when the first window could not open: the next scenes would not fare better.
static List<SceneResult>? RunAll(List<SceneEntry> scenes, BenchOptions options)
{
    var results = new List<SceneResult>();
    foreach (var entry in scenes)
    {
        if (RunOne(entry, options, holdRight: false) is not { } still)
        {
            if (options.Window && results.Count == 0) return null;
            continue;
        }
        results.Add(still);
        if (options.HoldRight && still.HasPlayer && RunOne(entry, options, holdRight: true) is { } running)
            results.Add(running);
    }
    return results;
}

static SceneResult? RunOne(SceneEntry entry, BenchOptions options, bool holdRight)
{
    if (!options.Window) return HeadlessBench.Run(entry, options, holdRight);
    // A software X server now and then refuses a window on a busy machine: try again.
    string? error = null;
    for (var attempt = 0; attempt < 3; attempt++)
        if (WindowChild.Run(entry, options, holdRight, out error) is { } result) return result;
    Console.WriteLine($"{entry.Index,3} {entry.Name,-14} {(holdRight ? "Right held" : "still"),-10} window run failed three times: {error}");
    return null;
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
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(4);
    const string NeedsDisplay = "--window needs a display. Try: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Frame.Bench -- --window";
}
