using System.Diagnostics;
using System.Globalization;
using Tovasko.App;

// The long soak: random input on every scene of the build list, for `--seeds N` seeds of
// `--frames-each F` frames each (defaults: 4 × 3200, an hour of play at 60 frames a second over
// the shipped build list). Prints one line per run and a summary; exit 1 on any exception.
var seeds = 4;
var framesEach = 3200;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seeds": seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames-each": framesEach = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Usage: Soak.Bench [--seeds N] [--frames-each F]");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
var watch = MonkeySoak.Run(Enumerable.Range(1, seeds).ToArray(), framesEach, line => Console.WriteLine($"{clock.Elapsed:hh\\:mm\\:ss}  {line}"));
var playMinutes = watch.Frames / 60.0 / 60.0;
Console.WriteLine();
Console.WriteLine($"frames played    {watch.Frames:N0} ({playMinutes:F1} minutes of play at 60 fps)");
Console.WriteLine($"exceptions       {watch.Exceptions}{(watch.FirstException is { } first ? "  first: " + first : "")}");
Console.WriteLine($"error lines      {watch.ErrorLines}{(watch.FirstErrorLine is { } line ? "  first: " + line : "")}");
foreach (var (text, count) in watch.ErrorKinds.OrderByDescending(k => k.Value)) Console.WriteLine($"  {count,6} × {text}");
Console.WriteLine($"scene loads      {watch.SceneLoads}");
Console.WriteLine($"deaths           {watch.Deaths}");
Console.WriteLine($"peak heap        {watch.PeakHeapBytes / 1048576.0:F1} MB");
Console.WriteLine($"heap at the end  {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F1} MB (collected)");
Console.WriteLine($"wall time        {clock.Elapsed:hh\\:mm\\:ss}");
return watch.Exceptions > 0 ? 1 : 0;
