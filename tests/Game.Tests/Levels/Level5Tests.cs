using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// The shipped level 5, the club and its DJ fight, played headless: the replay CI runs, the run
/// that dies to the fight, and a player who stands still on a plate.
public sealed class Level5Tests : IDisposable
{
    const int Level5 = 6;

    ShippedGame? _game;

    public Level5Tests() => GameAnalytics.Service = null!;

    public void Dispose()
    {
        _game?.Dispose();
        GameAnalytics.Service = null!;
    }

    // The scripts were played against seed 1: the plates come up at random.
    Engine Start(string? script = null)
    {
        _game = new ShippedGame(seed: 1);
        if (script is not null) _game.WithScriptFile(script);
        _game.Load(Level5);
        return _game.Engine;
    }

    [Fact]
    public void The_replay_breaks_the_ball_in_several_presses_without_a_hit_and_rides_the_lift_to_level_6()
    {
        var engine = Start("level5-complete.txt");
        var lowest = int.MaxValue;
        var brokenBeforeTheKey = false;
        for (var f = 0; f < 6300 && engine.Scenes.CurrentIndex == Level5; f++)
        {
            _game!.Step();
            if (engine.FindFirst<PlayerController>() is not { } player) continue;
            lowest = Math.Min(lowest, player.health);
            if (player._hasKeyToLift && !brokenBeforeTheKey) brokenBeforeTheKey = engine.FindFirst<DiscoBall>()!.health == 0;
        }
        _game!.Step();

        Assert.Equal(Level5 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(Level5, engine.Settings.Get("levelAt"));
        // The printer, the beam's burns and the three viruses passed without a hit (the level starts at 3).
        Assert.Equal(3, lowest);
        Assert.True(brokenBeforeTheKey);
        // One press is never enough: a plate holds the gate open for 2 s at most.
        Assert.True(engine.Log.Lines.Count(l => l.Text == "PlayerPressed") >= 3);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 5");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.Contains("progression Fail"));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Standing_still_after_the_talk_the_burn_kills_and_the_level_reloads_with_its_talk_skippable()
    {
        var engine = Start("level5-death.txt");
        _game!.Step(3480);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Fail Level 5");
        Assert.Equal(0, engine.FindFirst<PlayerController>()?.health ?? 0);

        _game.Step(220);
        Assert.Equal(Level5, engine.Scenes.CurrentIndex);
        var player = engine.FindFirst<PlayerController>()!;
        Assert.InRange(player.Transform.Position.X, 2, 3);
        Assert.True(player.health > 0);
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Text == "Level Start: 5"));
        // The fight has begun once: from now on the talk offers its skip button.
        Assert.Equal(1, engine.Settings.Get(SettingsKeys.Skip));
    }

    // The plates are in the open: on one when the aim ends, the beam burns there before the plate
    // goes. (Once it has gone, its pit can hide from the beam; nothing up there can be won.)
    [Theory]
    [InlineData("PlateA")]
    [InlineData("PlateB")]
    public void A_player_who_stands_still_on_a_plate_is_burnt_by_the_laser(string name)
    {
        var engine = Start();
        _game!.StepSeconds(4.5f);                                  // the title card
        engine.FindFirst<DJBossSwitch>()!.SwitchBoss();
        var plates = engine.FindFirst<LevelManager>()!.Get<PressurePlate[]>("pressurePlates");
        Assert.True(_game!.StepUntil(() => plates.Any(p => p.SceneObject.ActiveSelf), maxFrames: 4 * 60));
        var plate = plates.Single(p => p.SceneObject.Name == name);
        // The manager's own pick is in; choose again until it is this plate.
        for (var i = 0; i < 100 && !plate.SceneObject.ActiveSelf; i++) engine.FindFirst<LevelManager>()!.EnablePressurePlates();
        // Up 3 s after the switch; the aim ends 5 s after it. Onto the plate a second before that.
        _game.StepSeconds(1);
        var player = engine.FindFirst<PlayerController>()!;
        player.Transform.Position = plate.Transform.Position + new Vector3(0, 0.9f, 0);
        var before = player.health;
        _game.StepSeconds(1.9f);
        Assert.True(plate.SceneObject.ActiveSelf);

        Assert.InRange(player.Transform.Position.X, plate.Transform.Position.X - 1, plate.Transform.Position.X + 1);
        Assert.True(player.health < before, $"standing on {name} cost nothing");
    }
}
