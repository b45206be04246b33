/*
 * Turns the argument list into one immutable record that the rest of the program reads. `Parse`
 * starts from defaults and walks the list once, replacing the record with a changed copy for each
 * option it meets. Its local functions share the loop index, so an option can consume the argument
 * after it. Mistakes found here are thrown as `UsageException`, which `Program.Main` turns into a
 * message and exit code 2. A nullable property left null means the option was not given, and the
 * code that reads it picks the default.
 */
using System.Globalization;
using Tovasko.Runtime;

namespace Tovasko.App;

/// The command line: `--headless`, `--scene INDEX|NAME`, `--frames N`, `--input FILE`,
/// `--data-dir DIR`, `--screenshot FILE[@FRAME]`, `--report FILE`, `--content DIR`, `--check`,
/// `--record FILE`, `--watch`, `--audio-out DIR`.
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public bool Check { get; init; }
    public IndexOrName? Scene { get; init; }
    /// <summary>
    /// 0 is a legal count: a headless run then loads its first scene and steps no frame. Null is
    /// refused by `HeadlessRun`.
    /// </summary>
    public int? Frames { get; init; }
    public string? InputFile { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotFile { get; init; }
    public int? ScreenshotFrame { get; init; }
    public string? ReportFile { get; init; }
    public string? ContentDirectory { get; init; }
    public string? RecordFile { get; init; }
    public bool Watch { get; init; }
    public string? AudioOutDirectory { get; init; }
    /// <summary>
    /// When null, `GameSetup.CreateEngine` draws a random seed, so the engine still starts from a
    /// number that can be named.
    /// </summary>
    public int? Seed { get; init; }

    /// Reads the content ahead on a worker thread while the first scenes run. On for the game
    /// started from its command line; off for engines made in code (tests, benches), which
    /// would each pay for reading all of it.
    public bool WarmUp { get; init; }

    /// `--fps N`: the window's frame cap; 0 runs uncapped with vsync off. Null keeps 60.
    public int? Fps { get; init; }

    /// `--monkey SEED`: random input on whatever scene runs.
    public int? MonkeySeed { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// The game's version, from the build.
    public static string GameVersion =>
        typeof(AppOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0]
        ?? typeof(AppOptions).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>
    /// Arguments are judged left to right and the first bad one throws, so `--help --bogus` ends as
    /// a usage mistake and prints no plain help.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions { WarmUp = true };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the shared index on to the value, so the loop's own `i++` steps past it: with
            // `--frames 10 --watch`, `i` goes from 0 to 1 here and the loop goes on at 2.
            string Value()
            {
                // Another option is not taken as a value, so `--report --watch` fails instead of
                // writing a file called `--watch`. A single dash passes: `--frames -5` gets
                // through here and is refused by `Number`.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value.");
                return args[++i];
            }
            int Number()
            {
                var v = Value();
                // Zero passes. Negative numbers, fractions and numbers too large for an int all
                // end in the same message.
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n
                    : throw new UsageException($"{arg} takes a whole number, not '{v}'.");
            }
            // Only the matching arm runs, so `Value()` consumes an argument just for options that
            // take one. Names match by exact case.
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--check" => o with { Check = true },
                "--scene" => o with { Scene = IndexOrName.Parse(Value()) },
                "--frames" => o with { Frames = Number() },
                "--input" => o with { InputFile = Value() },
                "--data-dir" => o with { DataDirectory = Value() },
                "--report" => o with { ReportFile = Value() },
                "--content" => o with { ContentDirectory = Value() },
                "--record" => o with { RecordFile = Value() },
                "--watch" => o with { Watch = true },
                "--audio-out" => o with { AudioOutDirectory = Value() },
                "--seed" => o with { Seed = Number() },
                "--fps" => o with { Fps = Number() },
                "--monkey" => o with { MonkeySeed = Number() },
                "--screenshot" => ParseScreenshot(o, Value()),
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new UsageException($"Unknown option '{arg}'."),
            };
        }
        // Options that do not go together are not refused here; `HeadlessRun`, for one, checks
        // that `--frames` came with `--headless`.
        return o;
    }

    static AppOptions ParseScreenshot(AppOptions o, string value)
    {
        var at = value.LastIndexOf('@');
        if (at < 0) return o with { ScreenshotFile = value };
        if (!int.TryParse(value[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            throw new UsageException($"--screenshot wants FILE or FILE@FRAME, not '{value}'.");
        return o with { ScreenshotFile = value[..at], ScreenshotFrame = frame };
    }

    public const string Usage =
        """
        Usage: TovaskoAdventure [options]
          --headless              run without a window or audio device (fixed 1/60 s frames)
          --scene INDEX|NAME      start in this scene instead of scene 0
          --frames N              quit after N frames
          --input FILE            play a scripted input file
          --data-dir DIR          keep settings, log and events in DIR
          --screenshot FILE[@N]   write a PNG of frame N (default: the last frame)
          --report FILE           write a JSON summary at exit
          --record FILE           write the run's input as a script --input plays back
          --watch                 reload the running scene when a content file changes
          --content DIR           load scenes, art and sound from DIR
          --audio-out DIR         write the run's sound to DIR as music.wav, effects.wav, mix.wav
          --check                 validate all content and exit
          --seed N                seed the game's random numbers
          --fps N                 cap the window at N frames a second (60; 0: no cap, vsync off)
          --monkey SEED           play random input (a soak); the report counts what it ran into
          --version               print the game's version and exit
          --help                  print this help and exit
        """;
}

public sealed class UsageException(string? message) : Exception(message ?? "");
