using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// The shipped level 9, the hospital, played headless: the replay CI runs, and the spots where the
/// level promises a rest between its hazards.
public sealed class Level9Tests : IDisposable
{
    const int Level9 = 10;
    const int TitleCardFrames = 250;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string? scriptFile = null)
    {
        _game = new ShippedGame(seed: 7);
        if (scriptFile is not null) _game.WithScriptFile(scriptFile);
        _game.Load(Level9);
        return _game.Engine;
    }

    [Fact]
    public void The_replay_masks_every_virus_takes_no_hit_and_rides_the_lift_to_the_last_level()
    {
        var engine = Start("level9-complete.txt");
        var lowest = int.MaxValue;
        var virusesLeftAtTheKey = -1;
        for (var f = 0; f < 4900 && engine.Scenes.CurrentIndex == Level9; f++)
        {
            _game!.Step();
            if (engine.FindFirst<PlayerController>() is not { } player) continue;
            lowest = Math.Min(lowest, player.health);
            if (virusesLeftAtTheKey < 0 && player._hasKeyToLift) virusesLeftAtTheKey = engine.FindAll<EnemyAI>().Count();
        }
        _game!.Step();

        Assert.Equal(Level9 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(Level9, engine.Settings.Get("levelAt"));
        // Every weight, beam, rat and the printer passed without a hit (the level starts at 3).
        Assert.Equal(3, lowest);
        // The medics carried all six viruses away before the key.
        Assert.Equal(0, virusesLeftAtTheKey);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 9");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.Contains("progression Fail"));
    }

    // Where the level lets a player stop and look, nothing reaches them for two full swings and a
    // printer's round; inside a pocket's beam it burns.
    [Theory]
    [InlineData(45.5f, true)]    // short of the first weight
    [InlineData(59.5f, true)]    // the pockets of the first run
    [InlineData(65.5f, true)]
    [InlineData(107.2f, true)]   // behind the printer's cover block
    [InlineData(154.3f, true)]   // beside the beams of the last run's pockets
    [InlineData(161.3f, true)]
    [InlineData(155.0f, false)]  // in them
    [InlineData(162.0f, false)]
    public void A_player_stopping_at_a_resting_spot_is_hurt_only_in_a_beam(float x, bool safe)
    {
        var engine = Start();
        _game!.Step(TitleCardFrames);
        var player = engine.FindFirst<PlayerController>()!;
        player.Transform.Position = new Vector3(x, 2.55f, 0);
        var before = player.health;
        _game.StepSeconds(9);

        Assert.Equal(Level9, engine.Scenes.CurrentIndex);
        Assert.InRange(player.Transform.Position.X, x - 0.1f, x + 0.1f);
        if (safe) Assert.Equal(before, player.health);
        else Assert.True(player.health < before, $"standing in the beam at x = {x} cost nothing");
    }
}
