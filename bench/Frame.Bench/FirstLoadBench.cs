using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// Start-up and loads, each row measured in fresh processes (the first load in a process is
/// the one that pays for the JIT and every cold cache), alternating between the rows so that
/// a busy spell of the machine does not fall on one row alone:
/// - process start to the end of level 1's first frame, headless and in the window (presented);
/// - level 1's first load in the process straight after start: engine, scene, first frame;
/// - level 1's first load after the level selection ran for a second, as a player gets there:
///   the main thread's time in the frame that switches and in the level's first frame;
/// - a later load: level 2 after level 1 on the same engine (the same two frames), and level 1
///   again on a fresh engine in the same process, made as tests and tools make them, without
///   the warm-up (engine, scene, first frame; median of 5).
static class FirstLoadBench
{
    const string Marker = "ROW ";
    const int LevelSelection = 1, Level1 = 2, Level2 = 3;

    static readonly (string Child, string Label)[] Rows =
    [
        ("headless", "process start to the end of level 1's first frame, headless"),
        ("window", "process start to the end of level 1's first frame, window (presented)"),
        ("first", "level 1's first load in the process, straight after start (engine, scene, first frame)"),
        ("menu", "level 1's first load after a second of level selection: main thread, switch + first frame"),
        ("next", "later load: level 2 after level 1, same engine: main thread, switch + first frame"),
        ("fresh", "later load: level 1 on a fresh engine in the same process, made as tests make them (median of 5)"),
    ];

    public static int Run(BenchOptions options)
    {
        var runs = options.Rounds ?? 3;
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var results = Rows.ToDictionary(r => r.Child, _ => new List<double>());
        var children = Rows.Select(r => r.Child).Where(c => c != "first" && c != "fresh" && (window || c != "window")).ToList();
        for (var run = 0; run < runs; run++)
            foreach (var child in children)
            {
                Console.Error.Write($"\rrun {run + 1} of {runs}: {child}...      ");
                foreach (var (key, value) in RunChild(child))
                    results[key].Add(value);
            }
        Console.Error.WriteLine();
        Console.WriteLine($"Start-up and loads, {runs} fresh processes per row (ms; min / median / max):");
        foreach (var (child, label) in Rows)
        {
            var values = results[child];
            if (values.Count == 0)
            {
                Console.WriteLine($"  {label}: {(child == "window" ? "no display" : "no figure")}");
                continue;
            }
            values.Sort();
            Console.WriteLine($"  {label}: {values[0]:0} / {values[values.Count / 2]:0} / {values[^1]:0}");
        }
        return 0;
    }

    static IEnumerable<(string Key, double Value)> RunChild(string row)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--first-load", "--child", row }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        _ = stderr.Result;
        var found = false;
        foreach (var line in stdout.Split('\n'))
        {
            if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
            var parts = line[Marker.Length..].Trim().Split(' ');
            found = true;
            yield return (parts[0], double.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        if (!found) Console.Error.WriteLine($"\nthe {row} run gave no figure (exit {child.ExitCode}): {stderr.Result.Split('\n').FirstOrDefault()}");
    }

    static void Report(string key, double millis) => Console.WriteLine($"{Marker}{key} {millis.ToString("0.0", CultureInfo.InvariantCulture)}");

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// In the child: one row (two for "headless" and "next").
    public static int RunInChild(string row)
    {
        switch (row)
        {
            case "headless":
            {
                var first = LoadLevel1();
                Report("headless", SinceProcessStart());
                Report("first", first);
                return 0;
            }
            case "window":
                return Window();
            case "menu":
            {
                using var bench = new BenchEngine(headless: true, asStarted: true);
                var engine = bench.Engine;
                engine.LoadFirstScene(new IndexOrName(LevelSelection, null));
                // A second of the selection at 60 frames a second, as a player sees it.
                var clock = Stopwatch.StartNew();
                for (var frame = 1; frame <= 60; frame++)
                {
                    engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
                    var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
                    if (due > TimeSpan.Zero) Thread.Sleep(due);
                }
                Report("menu", SwitchTo(engine, Level1));
                return 0;
            }
            case "next":
            {
                using (var bench = new BenchEngine(headless: true, asStarted: true))
                {
                    bench.Engine.LoadFirstScene(new IndexOrName(Level1, null));
                    bench.Engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
                    Report("next", SwitchTo(bench.Engine, Level2));
                }
                LoadLevel1(asStarted: false);
                var later = new List<double>();
                for (var i = 0; i < 5; i++) later.Add(LoadLevel1(asStarted: false));
                later.Sort();
                Report("fresh", later[later.Count / 2]);
                return 0;
            }
            default:
                Console.Error.WriteLine($"no first-load row '{row}'");
                return 2;
        }
    }

    // The frame whose end loads the scene, then the scene's first frame: what the main thread
    // spends on the switch.
    static double SwitchTo(Engine engine, int index)
    {
        var start = Stopwatch.GetTimestamp();
        engine.Scenes.Load(index);
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
        if (engine.Scenes.CurrentIndex != index) Console.Error.WriteLine($"scene {index} did not load");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static double LoadLevel1(bool asStarted = true)
    {
        var start = Stopwatch.GetTimestamp();
        using var bench = new BenchEngine(headless: true, asStarted: asStarted);
        bench.Engine.LoadFirstScene(new IndexOrName(Level1, null));
        bench.Engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // As the app opens it: the engine, then the window with the app's layers; the time is taken
    // once the first frame has been presented.
    static int Window()
    {
        using var bench = new BenchEngine(headless: false, asStarted: true);
        var engine = bench.Engine;
        var world = new WorldRenderer();
        List<IDesktopLayer> layers = [new DesktopInput(), world, new UiRenderer(world.Textures), new DesktopAudio(), new DesktopPlatform()];
        var host = new DesktopHost(engine, layers, new DesktopHostOptions { TargetFps = 0 });
        double? firstFrame = null;
        var code = host.Run(new IndexOrName(Level1, null), _ =>
        {
            firstFrame ??= SinceProcessStart();
            engine.Quit();
        });
        if (firstFrame is { } ms) Report("window", ms);
        return code;
    }
}
