/*
 * Drives the real level with recorded or hand-written input and judges the run by player health,
 * bullets in flight, lava offset and the log. Start creates the game and stores it in _game for
 * Dispose to release, and the tests then call Step in a loop, one fixed-length frame each. Script
 * lines begin with a frame number, so frame counts in the loops and in the scripts refer to the
 * same clock.
 */
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Enemies;

/// The shipped level 6, the rooftops, with its scrolling lava and printer turrets, played headless
/// by input scripts.
public sealed class PrinterLevelTests : IDisposable
{
    /// <summary>
    /// The build index, one higher than the level number that appears in the log.
    /// </summary>
    const int Level6 = 7;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The fixed seed keeps random choices alike from run to run, which a replay by frame number
    /// relies on. Call it once per test, since Dispose releases only the game stored last.
    /// </summary>
    Engine Start(string script)
    {
        _game = new ShippedGame(seed: 7).WithScript(script).Load(Level6);
        return _game.Engine;
    }

    static void Step(Engine engine) => engine.RunFrame(HeadlessHost.DefaultFrameSeconds);

    // The replay up to the first printer's roof and past that printer, onto the block by the step.
    const int PastFirstPrinter = 3030;
    const float BlockLeft = 104;

    [Fact]
    public void Jumping_over_the_printer_s_shot_and_over_the_printer_gets_past_it_unhurt()
    {
        // Keeps the inputs before frame 3030. Text after # is cut off first, so comment and blank
        // lines become empty and are dropped before int.Parse could fail on them.
        var script = string.Join('\n', File.ReadLines(Player.LevelOneRun.Script("level6-complete.txt"))
            .Where(l => l.Split('#')[0].Trim() is { Length: > 0 } e && int.Parse(e.Split(' ')[0]) < PastFirstPrinter));
        var engine = Start(script);
        var printer = engine.FindAll<PrinterAI>().MinBy(p => p.Transform.Position.X);
        // Starts at the largest int, so the check for 3 also fails if no player was ever found.
        var lowest = int.MaxValue;
        var fired = false;
        for (var f = 0; f < PastFirstPrinter + 30; f++)
        {
            Step(engine);
            if (engine.FindFirst<PlayerController>() is { } player) lowest = Math.Min(lowest, player.health);
            // Remembers a shot from any frame, because the bullet may be back in the pool when the
            // loop ends.
            fired |= printer!.InFlight() > 0;
        }

        Assert.NotNull(printer);
        Assert.True(fired, "the printer shot at the player");
        Assert.Equal(3, lowest);
        var p = engine.FindFirst<PlayerController>()!.Transform.Position;
        Assert.True(p.X > BlockLeft - 0.5f && p.X > printer!.Transform.Position.X, $"the player stands past the printer, at {p.X}");
    }

    [Fact]
    public void Walking_on_without_a_jump_dies_in_the_scrolling_lava()
    {
        // Right goes down at frame 250 and nothing else is pressed, so the player walks straight
        // on for the rest of the 600 frames.
        var engine = Start("250 press Right\n");
        var lava = engine.FindFirst<Lava>();
        Assert.NotNull(lava);
        for (var f = 0; f < 600; f++) Step(engine);

        Assert.True(lava.Offset > 0, "the lava scrolls once the title card has gone");
        Assert.True(engine.FindFirst<PlayerController>()!.health <= 0);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Fail Level 6");
    }
}
