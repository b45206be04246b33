using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// The shipped level 9, the hospital, played headless: the replay CI runs, and the promise the
/// pendulum run makes that each pocket has room to wait beside its beam.
public sealed class Level9Tests : IDisposable
{
    const int Level9 = 10;
    const int TitleCardFrames = 250;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string? script = null)
    {
        _game = new ShippedGame(seed: 7);
        if (script is not null) _game.WithScript(script);
        _game.Load(Level9);
        return _game.Engine;
    }

    [Fact]
    public void The_replay_masks_every_virus_takes_no_hit_and_rides_the_lift_to_the_last_level()
    {
        var engine = Start(File.ReadAllText(LevelOneRun.Script("level9-complete.txt")));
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

    // Beside a pocket's beam nothing reaches the player for a full swing and more; in the beam it burns.
    [Theory]
    [InlineData(154.3f, true)]
    [InlineData(155.0f, false)]
    [InlineData(161.3f, true)]
    [InlineData(162.0f, false)]
    public void A_player_waiting_in_a_pocket_of_the_pendulum_run_is_safe_only_beside_its_beam(float x, bool safe)
    {
        var engine = Start();
        _game!.Step(TitleCardFrames);
        var player = engine.FindFirst<PlayerController>()!;
        player.Transform.Position = new Vector3(x, 2.55f, 0);
        var before = player.health;
        _game.StepSeconds(6);

        Assert.Equal(Level9, engine.Scenes.CurrentIndex);
        Assert.InRange(player.Transform.Position.X, x - 0.1f, x + 0.1f);
        if (safe) Assert.Equal(before, player.health);
        else Assert.True(player.health < before, $"standing in the beam at x = {x} cost nothing");
    }
}
