using Tovasko.App;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// Frame cost against the number of enemies: level 1 with 1, 10 and 100 times its three
/// viruses, and with 1, 10 and 100 printers added, run still. The cost per enemy is the extra
/// time over the smallest row of its kind, divided by the extra enemies: linear code keeps it flat.
static class ScalingBench
{
    static readonly int[] Factors = [1, 10, 100];

    public static int Run(BenchOptions options)
    {
        Console.WriteLine($"Level 1 with more enemies, headless, still: {options.WarmUpFrames} warm-up frames, then {options.MeasuredFrames} measured; the lowest median of {options.Rounds} rounds.");
        Console.WriteLine($"{"kind",-9} {"count",6} {"median",9} {"p95",9} {"B/frame",9} {"library",8} {"ours",7} {"µs per extra enemy",19}  notes");
        var entry = new SceneEntry(2, "Level1", null!);
        if (options.SettlePass)
        {
            // As for the scene rows: let the tiered JIT settle before anything is measured.
            using var settle = new ScaledContent(GameSetup.DefaultContentDirectory(), 10, 10);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(4))
                HeadlessBench.Run(entry, options with { MeasuredFrames = options.WarmUpFrames }, holdRight: false, settle.Directory);
        }
        foreach (var kind in new[] { "viruses", "printers" })
        {
            double? first = null;
            var firstCount = 0;
            foreach (var n in Factors)
            {
                using var content = kind == "viruses"
                    ? new ScaledContent(GameSetup.DefaultContentDirectory(), n, 0)
                    : new ScaledContent(GameSetup.DefaultContentDirectory(), 1, n);
                var count = kind == "viruses" ? content.Count : n;
                SceneResult? best = null;
                for (var round = 0; round < options.Rounds; round++)
                {
                    var r = HeadlessBench.Run(entry, options, holdRight: false, content.Directory);
                    if (best is null || r.Median < best.Median) best = r;
                }
                first ??= best!.Median;
                if (n == Factors[0]) firstCount = count;
                var perEnemy = count == firstCount ? "" : $"{(best!.Median - first.Value) / (count - firstCount),19:0.00}";
                Console.WriteLine($"{kind,-9} {count,6} {best!.Median,9:0.0} {best.P95,9:0.0} {best.BytesPerFrame,9:0} {best.LibraryBytesPerFrame,8:0} {best.BytesPerFrame - best.LibraryBytesPerFrame,7:0} {perEnemy,19}  {best.Note}");
            }
        }
        return 0;
    }
}
