/*
 * Runs the office level headless from a text script of timed key presses, with a fixed seed. One
 * test plays the whole replay and adds up health lost and hearts gained until the lift changes the
 * scene. The other parks the player behind a wall and watches a printer for fifteen seconds. Both
 * go through Start, which must run first because it creates the game that the tests then step.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// The shipped office level, played headless from its scene start as CI plays it.
public sealed class Level4Tests : IDisposable
{
    const int Level4 = 5;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string script)
    {
        _game = new ShippedGame(seed: 7).WithScript(script).Load(Level4);
        return _game.Engine;
    }

    [Fact]
    public void The_replay_gets_past_every_printer_rat_and_beam_unhit_washes_once_and_rides_the_lift()
    {
        // Player here is the sibling test namespace, found from the enclosing Tovasko.Game.Tests,
        // and not a type of the game.
        var engine = Start(File.ReadAllText(Player.LevelOneRun.Script("level4-complete.txt")));
        var lost = 0;
        var hearts = 0;
        var last = -1;
        for (var f = 0; f < 4120 && engine.Scenes.CurrentIndex == Level4; f++)
        {
            _game!.Step();
            if (engine.Scenes.CurrentIndex != Level4) break;
            if (engine.FindFirst<PlayerController>() is not { } player) continue;
            // Adds up each drop, so a later heal can't hide a hit: 3, 2, 3, 2 counts as 2 lost.
            // The -1 in last means no reading yet.
            if (last >= 0 && player.health < last) lost += last - player.health;
            last = player.health;
            hearts = Math.Max(hearts, player.numOfHearts);
        }

        Assert.Equal(Level4 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(Level4, engine.Settings.Get(SettingsKeys.LevelAt));
        Assert.Equal(0, lost);
        Assert.Equal(4, hearts);                       // three to start, one from the wash station
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 4");
    }

    [Fact]
    public void Behind_the_first_low_wall_fifteen_seconds_of_a_patrolling_printer_cost_nothing()
    {
        // Run to the wall at x = 21 and stand there; the printer beyond it keeps walking up to it.
        var engine = Start("250 press Right\n555 release Right\n");
        // Runs past the release at frame 555, leaving the player time to come to rest before the
        // position is checked.
        _game!.Step(600);
        var player = engine.FindFirst<PlayerController>()!;
        var printer = engine.FindAll<PrinterAI>().Single(p => p.Name == "Printer1");
        var wall = 21f;
        Assert.InRange(player.Transform.Position.X, wall - 2.5f, wall - 0.3f);

        var health = player.health;
        var facedInRange = 0;
        for (var f = 0; f < 15 * 60; f++)
        {
            _game.Step();
            var gap = printer.Transform.Position.X - player.Transform.Position.X;
            // The printer stands to the right of the wall and the player to the left, so looking
            // left is looking at the player.
            var facingPlayer = printer.Transform.Right.X > 0;   // yaw 0 walks and looks left
            if (facingPlayer && gap < 10) facedInRange++;
            Assert.False(printer.SittingIdle, $"frame {f}: the printer saw the player through the wall");
            Assert.Equal(0, printer.InFlight());
        }

        // Keeps the test from passing emptily: had the printer rarely turned this way up close,
        // not being seen would prove nothing. It asks for over 300 of the 900 frames.
        Assert.True(facedInRange > 5 * 60, "the printer looked the player's way from within its sight for seconds");
        Assert.Equal(health, player.health);
    }
}
