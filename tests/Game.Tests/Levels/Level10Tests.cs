using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// The shipped level 10, the arena, played headless: the replay CI runs, and the places on the
/// pitch where the level promises the wheel rolls by beneath.
public sealed class Level10Tests : IDisposable
{
    const int Level10 = 11;
    const int TitleCardFrames = 250;
    const float WheelRoundTripSeconds = 18;   // 2 × 26.25 units at 3 units a second, and a bit

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string? scriptFile = null)
    {
        _game = new ShippedGame(seed: 7);
        if (scriptFile is not null) _game.WithScriptFile(scriptFile);
        _game.Load(Level10);
        return _game.Engine;
    }

    [Fact]
    public void The_replay_waits_out_the_wheel_on_the_islands_takes_no_hit_and_rides_the_lift_to_the_final_scene()
    {
        var engine = Start("level10-complete.txt");
        var lowest = int.MaxValue;
        var virusesLeftAtTheKey = -1;
        var wheelPassedBeneath = 0;       // frames the wheel spent right under the standing player
        for (var f = 0; f < 7300 && engine.Scenes.CurrentIndex == Level10; f++)
        {
            _game!.Step();
            if (engine.FindFirst<PlayerController>() is not { } player) continue;
            lowest = Math.Min(lowest, player.health);
            if (virusesLeftAtTheKey < 0 && player._hasKeyToLift) virusesLeftAtTheKey = engine.FindAll<EnemyAI>().Count();
            var wheel = engine.FindByTag(Tags.Ravaze)!.Transform.Position;
            var p = player.Transform.Position;
            if (MathF.Abs(wheel.X - p.X) < 0.5f && p.Y > 5) wheelPassedBeneath++;
        }
        _game!.Step();

        Assert.Equal(Level10 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(Level10, engine.Settings.Get("levelAt"));
        // Every weight, beam and the wheel passed without a hit (the level starts at 3).
        Assert.Equal(3, lowest);
        // The medics carried all five viruses away, the pitch's one too, before the key.
        Assert.Equal(0, virusesLeftAtTheKey);
        Assert.True(wheelPassedBeneath > 0, "the wheel never rolled under the player");
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 10");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.Contains("progression Fail"));
    }

    [Fact]
    public void Running_into_the_wheel_costs_every_heart_reloads_the_level_and_resurrects_the_player_after_its_title_card()
    {
        var engine = Start("level10-death.txt");
        var wheelGapAtDeath = float.NaN;
        var reloadedAt = -1;
        for (var f = 0; f < 5400 && reloadedAt < 0; f++)
        {
            _game!.Step();
            var player = engine.FindFirst<PlayerController>();
            if (player is null) continue;
            if (float.IsNaN(wheelGapAtDeath) && player.health <= 0)
                wheelGapAtDeath = MathF.Abs(engine.FindByTag(Tags.Ravaze)!.Transform.Position.X - player.Transform.Position.X);
            if (!float.IsNaN(wheelGapAtDeath) && player.health > 0) reloadedAt = f;
        }

        // The last heart went to the wheel, not to the weight beyond it.
        Assert.InRange(wheelGapAtDeath, 0, 1.5f);
        Assert.True(reloadedAt > 0, "the level never came back");
        _game!.Step(10);
        Assert.Equal(Level10, engine.Scenes.CurrentIndex);
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Fail Level 10");
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Text == "Level Start: 10"));
        Assert.Equal(0, engine.Settings.Get(SettingsKeys.Ressurection));

        _game.Step(5400 - reloadedAt);
        Assert.Equal(1, engine.Settings.Get(SettingsKeys.Ressurection));
    }

    // The stands and the islands are above the wheel's reach for a whole round trip of it; the
    // pitch under its path is not.
    [Theory]
    [InlineData(96.5f, 5.55f, true)]     // the entrance stand's edge
    [InlineData(103.5f, 5.55f, true)]    // the first island
    [InlineData(114.5f, 5.55f, true)]    // the second
    [InlineData(126f, 4.55f, true)]      // the far stand
    [InlineData(100f, 2.55f, false)]     // the pitch
    [InlineData(119f, 2.55f, false)]
    public void Over_the_pitch_the_wheel_misses_only_a_player_up_on_a_stand_or_an_island(float x, float y, bool safe)
    {
        var engine = Start();
        _game!.Step(TitleCardFrames);
        var player = engine.FindFirst<PlayerController>()!;
        player.Transform.Position = new Vector3(x, y, 0);
        var before = player.health;
        _game.StepSeconds(WheelRoundTripSeconds);

        Assert.Equal(Level10, engine.Scenes.CurrentIndex);
        if (safe)
        {
            Assert.Equal(before, player.health);
            Assert.InRange(player.Transform.Position.X, x - 0.1f, x + 0.1f);
        }
        else Assert.True(player.health < before, $"the wheel rolled past x = {x} on the pitch without a hit");
    }
}
