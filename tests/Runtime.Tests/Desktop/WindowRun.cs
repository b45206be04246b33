using System.Diagnostics;

namespace Tovasko.Runtime.Tests.Desktop;

/// Runs the built game in a real window: under xvfb-run when it is installed (a private X
/// server per run), else on the display the tests were started on.
static class WindowRun
{
    static readonly Lazy<string?> Unavailable = new(FindReason);

    /// Why no window can be opened here, or null when one can.
    public static string? WhyNot => Unavailable.Value;

    static bool HasXvfbRun => OnPath("xvfb-run");

    static string? FindReason()
    {
        if (!OperatingSystem.IsLinux())
            return Environment.GetEnvironmentVariable("TOVASKO_WINDOW_TESTS") == "1" ? null : "window tests run on Linux under Xvfb (set TOVASKO_WINDOW_TESTS=1 to run them on this desktop)";
        if (HasXvfbRun)
        {
            // Xvfb can be installed and still fail to start (no xauth, no fonts): try it once.
            var probe = Start("xvfb-run", ["-a", "-n", FirstDisplay().ToString(), "true"]);
            if (probe.WaitForExit(30_000) && probe.ExitCode == 0) return null;
            try { probe.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return $"xvfb-run could not start an X server: {probe.StandardError.ReadToEnd().Trim()}";
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no X server: install xvfb (xvfb-run) or run the tests on a display";
    }

    /// Runs the game's executable with these arguments and waits for it to end. A private X
    /// server that did not come up (seen now and then on a loaded machine) gets a second try.
    public static (int ExitCode, string Output) Game(IReadOnlyList<string> args, int timeoutSeconds = 120)
    {
        var run = GameOnce(args, timeoutSeconds);
        for (var retry = 0; retry < 2 && HasXvfbRun && run.Output.Contains("Failed to open display", StringComparison.Ordinal); retry++)
            run = GameOnce(args, timeoutSeconds);
        return run;
    }

    static (int ExitCode, string Output) GameOnce(IReadOnlyList<string> args, int timeoutSeconds)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll");
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        List<string> command = HasXvfbRun
            ? ["-a", "-n", FirstDisplay().ToString(), "-s", "-screen 0 1280x720x24", dotnet, dll, .. args]
            : [dll, .. args];
        using var p = Start(HasXvfbRun ? "xvfb-run" : dotnet, command);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // xvfb-run -a starts its search at :99 by default, so runs started together race for it.
    static int FirstDisplay() => 100 + Random.Shared.Next(800);

    static Process Start(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
    }

    static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
}

/// A test that needs a real window; skipped, with the reason, where none can be opened.
sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.WhyNot is { } why) Skip = why;
    }
}

sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.WhyNot is { } why) Skip = why;
    }
}
