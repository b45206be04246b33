/*
 * Turns the command line into the one record of settings that the scene, scaling and first-load
 * runs read. Parse walks the arguments once from left to right and replaces the record with a
 * changed copy for each option, so a repeated option keeps its last value while scenes add up. A
 * missing value, a bad number or an unknown option throws ArgumentException, which the program
 * answers with the message, Usage and exit code 2.
 */
using System.Globalization;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// `[--window] [--fps N] [--scene INDEX|NAME]... [--warmup N] [--frames N] [--no-run] [--no-settle] [--rounds N] [--scaling] [--first-load]`
sealed record BenchOptions
{
    public bool Window { get; init; }

    /// The window's frame-rate cap (0: none, vsync off), as the game's own `--fps`.
    public int Fps { get; init; }
    /// <summary>
    /// Empty means every scene of the build list. The copies made by `with` are shallow and share
    /// this list, so scenes already added survive later options.
    /// </summary>
    public List<IndexOrName> Scenes { get; init; } = [];
    public int WarmUpFrames { get; init; } = 300;
    public int MeasuredFrames { get; init; } = 1200;
    public bool HoldRight { get; init; } = true;
    public bool SettlePass { get; init; } = true;
    /// <summary>
    /// Null only until Parse fills in the default; the scene and scaling loops compare against it,
    /// and a null there would run no round at all.
    /// </summary>
    public int? Rounds { get; init; }

    /// Runs the scaling rows (level 1 with N× its viruses, or N printers) instead of the scenes.
    public bool Scaling { get; init; }

    /// Measures start-up and level 1's first and later loads instead (a fresh process each time).
    public bool FirstLoad { get; init; }

    /// Set in the child process of a window row: "still" or "right".
    public string? Child { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then reaches the next option. The
            // bounds check comes first, so the error still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number(int least = 1)
            {
                var v = Value();
                // Value() has moved i on, so args[i - 1] is the option: "--frames 0" reports
                // "--frames takes a whole number from 1, not '0'".
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= least
                    ? n : throw new ArgumentException($"{args[i - 1]} takes a whole number from {least}, not '{v}'");
            }
            switch (args[i])
            {
                case "--window": o = o with { Window = true }; break;
                case "--fps": o = o with { Fps = Number(least: 0) }; break;
                case "--scene": o.Scenes.Add(IndexOrName.Parse(Value())); break;
                case "--warmup": o = o with { WarmUpFrames = Number() }; break;
                case "--frames": o = o with { MeasuredFrames = Number() }; break;
                case "--no-run": o = o with { HoldRight = false }; break;
                case "--no-settle": o = o with { SettlePass = false }; break;
                case "--rounds": o = o with { Rounds = Number() }; break;
                case "--scaling": o = o with { Scaling = true }; break;
                case "--first-load": o = o with { FirstLoad = true }; break;
                // Together with --first-load this holds the name of a first-load row, such as
                // "menu".
                case "--child": o = o with { Child = Value() }; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Waits for the whole command line, so --window sets the default wherever it stands; an
        // explicit --rounds wins.
        return o.Rounds is null ? o with { Rounds = o.Window ? 1 : 3 } : o;
    }

    public const string Usage =
        """
        Usage: dotnet run -c Release --project bench/Frame.Bench -- [options]
          --window              run through the real window loop (needs a display, e.g. xvfb-run)
          --fps N               with --window: cap the loop at N frames a second (0: no cap, vsync off; 0)
          --scene INDEX|NAME    only this scene (may be given more than once)
          --warmup N            warm-up frames per scene (300)
          --frames N            measured frames per scene (1200)
          --no-run              skip the second row of each level, with Right held
          --no-settle           skip the first, unmeasured pass over every row
          --scaling             level 1 with 1, 10 and 100 times its viruses, and with 1, 10, 100 printers
          --first-load          process start to level 1's first frame (headless, and in the window when
                                there is a display), level 1's first loads and later loads; --rounds N
                                fresh processes per row (3)
          --rounds N            measure every row N times, keep the round with the lowest median (3; 1 with --window)
        """;
}
