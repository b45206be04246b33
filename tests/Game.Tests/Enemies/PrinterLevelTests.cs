using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Enemies;

/// The shipped level 6 with its lava pit and printer turret, played headless by input scripts.
public sealed class PrinterLevelTests : IDisposable
{
    const int Level6 = 7;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string script)
    {
        _game = new ShippedGame(seed: 7).WithScript(script).Load(Level6);
        return _game.Engine;
    }

    static void Step(Engine engine) => engine.RunFrame(HeadlessHost.DefaultFrameSeconds);

    [Fact]
    public void Waiting_on_the_step_and_jumping_over_the_printer_s_shot_reaches_the_lift_unhurt()
    {
        var engine = Start("""
            250 press Right     # the title card has gone
            322 tap Jump        # over the lava pit
            425 tap Jump        # onto the step, where the printer cannot see
            480 release Right
            600 press Right     # down behind the printer as it walks off to the right
            700 tap Jump        # it has turned and fired: over the shot, and over the printer
            720 tap Jump
            790 tap Jump        # over the wall block, then the key behind it and the lift
            """);
        var printer = engine.FindFirst<PrinterAI>();
        var lowest = int.MaxValue;
        var fired = false;
        for (var f = 0; f < 1100 && engine.Scenes.CurrentIndex == Level6; f++)
        {
            Step(engine);
            if (engine.FindFirst<PlayerController>() is { } player) lowest = Math.Min(lowest, player.health);
            fired |= printer!.InFlight() > 0;
        }

        Assert.NotNull(printer);
        Assert.Equal(Level6 + 1, engine.Scenes.CurrentIndex);
        Assert.True(fired, "the printer shot at the player");
        Assert.Equal(3, lowest);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 6");
    }

    [Fact]
    public void Walking_on_without_a_jump_dies_in_the_scrolling_lava()
    {
        var engine = Start("250 press Right\n");
        var lava = engine.FindFirst<Lava>();
        Assert.NotNull(lava);
        for (var f = 0; f < 400; f++) Step(engine);

        Assert.True(lava.Offset > 0, "the lava scrolls once the title card has gone");
        Assert.True(engine.FindFirst<PlayerController>()!.health <= 0);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Fail Level 6");
    }
}
