/*
 * Takes the process from its arguments to an exit code. `Main` parses them, answers `--help` and
 * `--version` itself, and passes the rest to `Run`, turning whatever that throws into text on the
 * error stream and a code. `Run` makes its checks first, then builds the engine, and hands it to
 * the headless or the windowed loop.
 */
using Tovasko.Runtime;

namespace Tovasko.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"Tovasko Adventure {AppOptions.GameVersion}");
            return 0;
        }

        // Usage mistakes can still surface after parsing, such as `--headless` without `--frames`;
        // these print only their message, not the whole usage text.
        try
        {
            return Run(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (OutputException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Tovasko Adventure stopped on an unexpected fault: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    /// Exit codes: 0 a normal end, 2 a mistake on the command line, 3 content or output that
    /// failed (faults in the build list, a scene that did not build, a report or screenshot not
    /// written), 4 no window could be opened, 1 anything unforeseen.
    public static int Run(AppOptions options)
    {
        // Returns before an engine is made, so a content check opens no window and plays no scene.
        if (options.Check) return ContentCheckRun.Run(options, Console.Out);
        StartChecks.Options(options);
        var replayed = Replay.Header(options.InputFile);
        // Has to precede `CreateEngine`, which reads the seed and folders from the options
        // returned here.
        options = Replay.Defaults(options, replayed);
        using var engine = GameSetup.CreateEngine(options, out var faults);
        Replay.WarnOnOtherVersion(engine, options.InputFile, replayed);
        if (faults.Count > 0)
        {
            // The log has printed each fault as --check would.
            Console.Error.WriteLine($"The content has {faults.Count} fault{(faults.Count == 1 ? "" : "s")}; the game did not start (--check lists every fault).");
            return 3;
        }
        var start = options.Scene ?? new IndexOrName(0, null);
        StartChecks.Scene(engine.Scenes.BuildList, start);
        if (options.AudioOutDirectory is { } audioOut) AudioOut.Attach(engine, audioOut);
        var code = options.Headless ? HeadlessRun.Run(engine, options, start) : DesktopRun.Run(engine, options, start);
        // A failed scene build replaces only a 0; a code the run itself returned, such as 1 from
        // the monkey watch, is kept.
        if (code == 0 && engine.Scenes.BuildFailure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 3;
        }
        return code;
    }
}
