using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// Each window row runs in a process of its own: the native window library does not give back
/// every display connection when a window closes, and an X server refuses a process that
/// opened a few dozen windows. The child prints its row as one JSON line.
static class WindowChild
{
    const string Marker = "ROW ";
    const string Failed = "FAILED ";

    public static SceneResult? Run(SceneEntry entry, BenchOptions options, bool holdRight, out string? error)
    {
        error = null;
        var dll = Assembly.GetEntryAssembly()!.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(dll);
        string[] args =
        [
            "--window", "--child", holdRight ? "right" : "still", "--scene", entry.Index.ToString(),
            "--warmup", options.WarmUpFrames.ToString(), "--frames", options.MeasuredFrames.ToString(),
            "--fps", options.Fps.ToString(),
        ];
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!options.SettlePass) info.ArgumentList.Add("--no-settle");
        using var child = Process.Start(info);
        if (child is null)
        {
            error = "could not start the child process";
            return null;
        }
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in stdout.Split('\n'))
            if (line.StartsWith(Marker, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<SceneResult>(line[Marker.Length..]);
        var said = stdout.Split('\n').LastOrDefault(l => l.StartsWith(Failed, StringComparison.Ordinal))?[Failed.Length..].Trim();
        _ = stderr.Result;
        error = said ?? $"the child process ended with code {child.ExitCode} and no row";
        return null;
    }

    /// In the child: the row, after a settle run of the same scene when asked for.
    public static int RunInChild(SceneEntry entry, BenchOptions options, bool holdRight)
    {
        if (options.SettlePass && WindowBench.Run(entry, options with { MeasuredFrames = options.WarmUpFrames }, holdRight, out var settleError) is null)
        {
            Console.WriteLine(Failed + settleError);
            return 4;
        }
        var result = WindowBench.Run(entry, options, holdRight, out var error);
        if (result is null)
        {
            Console.WriteLine(Failed + error);
            return 4;
        }
        Console.WriteLine(Marker + JsonSerializer.Serialize(result));
        return 0;
    }
}
