using System.Diagnostics;
using System.Numerics;
using Tovasko.Physics.Bench;

// The cost of one physics step: the bare library against the runtime's full step (transform
// sync, per-body gravity, the library's step, pose write-back and contact reports).
// Long enough for the tiered JIT to settle on optimised code in every world.
var warmup = TimeSpan.FromSeconds(2);
const int Samples = 3000;
const int Rounds = 10;

Console.WriteLine($"Physics step, {BenchWorld.StaticCount} static bodies and N dynamic ones or N walkers, {Samples} steps of 0.02 s each after {warmup.TotalSeconds:0} s of warm-up per world, Release: {IsRelease()}");
Console.WriteLine();
foreach (var count in new[] { 30, 300 })
{
    foreach (var awake in new[] { false, true })
    {
        var label = awake ? "all awake (sleeping off)" : "sleeping allowed";
        IBenchWorld[] worlds = [new BareWorld(awake, count), new RuntimeWorld(awake, listeners: true, count), new RuntimeWorld(awake, listeners: false, count)];
        var results = Measure(worlds, warmup);
        Console.WriteLine($"{count} dynamic bodies, {label}:");
        Print("bare library World.Step", results[0], null);
        Print("runtime step, contact hooks on every body", results[1], results[0]);
        Print("runtime step, no component hears contacts", results[2], results[0]);
        Console.WriteLine();
        foreach (var w in worlds) w.Dispose();
    }
    IBenchWorld[] walkers = [new BareWalkers(count), new RuntimeWalkers(count)];
    var walked = Measure(walkers, warmup);
    Console.WriteLine($"{count} walkers moved by code, a {BenchWorld.WalkerRay}-unit ray each per step:");
    Print("bare library: SetTransform, RayCast, Step", walked[0], null);
    Print("runtime: transforms, RayCast, step", walked[1], walked[0]);
    Console.WriteLine();
    foreach (var w in walkers) w.Dispose();
}

// Rounds alternate between the worlds so that warming up and machine noise fall on all alike.
static Result[] Measure(IBenchWorld[] worlds, TimeSpan warmup)
{
    foreach (var w in worlds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(warmup.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) w.Step();
    }
    var times = worlds.Select(_ => new List<double>(Samples)).ToArray();
    var bytes = new long[worlds.Length];
    for (var round = 0; round < Rounds; round++)
        for (var k = 0; k < worlds.Length; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Samples / Rounds; i++)
            {
                var start = Stopwatch.GetTimestamp();
                worlds[k].Step();
                times[k].Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    return [.. worlds.Select((w, k) =>
    {
        var t = times[k];
        t.Sort();
        return new Result(t[t.Count / 2], t[t.Count * 9 / 10], bytes[k] / (double)t.Count, w.Describe());
    })];
}

static void Print(string what, Result r, Result? baseline)
{
    var ratio = baseline is { } b ? $"  ×{r.Median / b.Median:0.00} of bare" : "";
    Console.WriteLine($"  {what,-44} median {r.Median,7:0.0} µs  p90 {r.P90,7:0.0} µs  {r.Bytes,6:0} B/step{ratio}  [{r.Note}]");
}

static bool IsRelease()
{
#if DEBUG
    return false;
#else
    return true;
#endif
}

readonly record struct Result(double Median, double P90, double Bytes, string Note);
