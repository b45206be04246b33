/*
 * Follows a death from zero health to the reload of the level: hidden HUD, overlay, death hop,
 * analytics, ads, music and refilled hearts. The player notices zero health in its own step and
 * then schedules the reload about three seconds later, so the tests step once to die and then wait
 * for a new load. Reloads are seen through the scene load count or HealthLevel.Builds, which must
 * be read before waiting. After a reload the level's references point to the new objects.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public class HealthDeathTests : IDisposable
{
    /// <summary>
    /// The recording service is static, so it is cleared after each test to keep it out of the next
    /// one.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    static Action<SettingsStore> Stored(int health, int hearts) => s =>
    {
        s.Set(SettingsKeys.Health, health);
        s.Set(SettingsKeys.Hearts, hearts);
    };

    /// <summary>
    /// Only sets the field. Nothing dies until the host steps and the player sees the zero.
    /// </summary>
    static void Kill(HealthLevel level) => level.Player.health = 0;

    [Fact]
    public void Death_hides_the_hud_plays_the_death_sound_covers_the_screen_and_reloads_after_three_seconds()
    {
        // Installed before the level starts, so the service is in place when the player dies.
        var analytics = RecordingAnalytics.Install();
        var level = new HealthLevel();
        using var host = level.Start(Stored(1, 3));
        host.Step(3);
        // Read after the first load, so later counts are compared with it and not with a fixed
        // number.
        var loads = host.Engine.Scenes.LoadCount;

        level.Touch(host.Engine, Tags.Enemy, trigger: true);
        host.Step(2);

        Assert.Equal(0, level.Player.health);
        Assert.False(level.Hud.ActiveSelf);
        Assert.False(level.Player.Enabled);
        Assert.True(level.Feet.IsPlaying);
        Assert.True(level.Stage.Animator.GetBool(AnimationNames.IsDead));
        Assert.Contains("progression Fail Level 1", analytics.Events);

        host.StepSeconds(2.5f);
        Assert.True(level.Overlay.IsPlaying(AnimationNames.ZeroToOne));
        Assert.Equal(loads, host.Engine.Scenes.LoadCount);

        // With the 2.5 s before, this makes about 3.1 s since the death, just past the
        // three-second delay.
        host.StepSeconds(0.6f);
        Assert.Equal(loads + 1, host.Engine.Scenes.LoadCount);
        Assert.Equal(HealthLevel.LevelIndex, host.Engine.Scenes.CurrentIndex);
        Assert.Equal(0, host.Engine.Settings.Get(SettingsKeys.Ressurection));
        var health = host.Engine.Settings.Get(SettingsKeys.Health);
        // The refill is checked as a range with health equal to hearts, not as one fixed amount.
        // It also shows that the 0 stored at death was replaced, without which the new level would
        // start dead.
        Assert.InRange(health, 1, 5);
        Assert.Equal(health, host.Engine.Settings.Get(SettingsKeys.Hearts));
    }

    [Fact]
    public void With_music_switched_off_the_death_reload_never_turns_the_music_up()
    {
        using var game = new ShippedGame();
        game.Engine.Settings.Set(SettingsKeys.Music, 0);
        game.Load(2);
        game.Step(3);
        // Fetched once, before the death, and watched through the reload, so it must be the source
        // that goes on playing afterwards.
        var music = GameManager.Instance!.Get<Runtime.Audio.AudioSource>("bgAudioSource");
        var loads = game.Engine.Scenes.LoadCount;
        game.Engine.FindFirst<Tovasko.Game.Player.PlayerController>()!.health = 0;

        var loudFrames = 0;
        // The condition runs as the game is stepped, so it doubles as a sampler that catches even
        // a short rise in volume during the fade and the reload.
        Assert.True(game.StepUntil(() =>
        {
            if (music.Volume > 0) loudFrames++;
            return game.Engine.Scenes.LoadCount > loads;
        }, 400));
        // Samples on after the reload, where a fade-in would begin.
        for (var i = 0; i < 30; i++, game.Step())
            if (music.Volume > 0) loudFrames++;

        Assert.Equal(0, loudFrames);
    }

    [Fact]
    public void Hits_while_dying_still_cost_health_but_the_level_reloads_once()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(1, 3));
        host.Step(3);
        var loads = host.Engine.Scenes.LoadCount;

        level.Touch(host.Engine, Tags.Enemy, trigger: true);
        host.Step(10);
        // A new object gives a new contact: health goes from 1 to 0 with the first and to -1 with
        // this one, while the failure is logged once.
        level.Touch(host.Engine, Tags.Enemy, trigger: true, offset: new Vector2(0.1f, 0));
        host.Step(3);
        Assert.Equal(-1, level.Player.health);
        Assert.Equal(1, HealthLevel.Count(host, "Analytics: progression Fail Level 1"));

        host.StepSeconds(3.5f);
        Assert.Equal(loads + 1, host.Engine.Scenes.LoadCount);
        // Four seconds is longer than the whole death delay, so a second reload scheduled by the
        // later hit would show up here.
        host.StepSeconds(4);
        Assert.Equal(loads + 1, host.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void From_the_third_death_of_a_run_on_deaths_three_four_six_and_eight_show_an_ad()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        var shown = new List<int>();
        for (var death = 1; death <= 8; death++)
        {
            // Lets the freshly built level settle, so the kill falls on a running player.
            host.Step(10);
            var before = HealthLevel.Count(host, "==== ShowInterstitialAd");
            Kill(level);
            host.Step();
            if (HealthLevel.Count(host, "==== ShowInterstitialAd") > before) shown.Add(death);
            // The count is 13 on the third death and 18 on the eighth, one more for each death
            // between. It carries over the reloads although Build makes a manager object every
            // time.
            if (death == 3) Assert.Equal(13, GameManager.Instance!.playerDeathCount);
            var builds = level.Builds;
            // Waits for the new level before the next round, since Kill must reach the new player
            // and not the dying one.
            Assert.True(host.StepUntil(() => level.Builds > builds, 400));
        }

        Assert.Equal([3, 4, 6, 8], shown);
        Assert.Equal(18, GameManager.Instance!.playerDeathCount);
    }

    [Fact]
    public void Without_a_game_manager_the_reload_starts_from_the_default_hearts_instead_of_dying_again()
    {
        var level = new HealthLevel { WithManager = false };
        using var host = level.Start(Stored(1, 3));
        host.Step(3);
        Kill(level);
        var builds = level.Builds;
        Assert.True(host.StepUntil(() => level.Builds > builds, 400));
        // A player that had started again from the stored 0 would die within these steps; health 3
        // and an enabled player show that it did not.
        host.Step(30);

        Assert.Equal(3, level.Player.health);
        Assert.True(level.Player.Enabled);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("No GameManager"));
    }

    [Fact]
    public void The_death_hop_freezes_time_then_hops_through_the_floor_with_the_view_held()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        host.Step(10);

        // The two calls stand in for the animation events and must come in this order: the first
        // stops time and the second starts it again.
        level.Player.DeathPause();
        Assert.Equal(0, host.Engine.Time.TimeScale);
        level.Player.DeathJump();
        host.Step();

        Assert.Equal(1, host.Engine.Time.TimeScale);
        // With the box off nothing holds the player up, so after the upward hop it drops below the
        // floor.
        Assert.False(level.Player.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(level.Stage.Camera.GetComponent<Camera>()!.Frozen);
        Assert.True(level.Body.Velocity.Y > 5);
        host.StepSeconds(1);
        Assert.True(level.Player.Transform.Position.Y < 0, "fell through the floor");
    }

    [Fact]
    public void The_death_animation_runs_through_the_pause_it_makes_and_the_reload_still_comes()
    {
        // Extra runs last in Build, so this controller replaces the plain one, which has no
        // transitions and no events.
        var level = new HealthLevel
        {
            Extra = (e, l) =>
            {
                // The death clip calls the hop by events; the controller itself is on game time.
                var clip = new AnimationClip
                {
                    Length = 1,
                    Events = [new AnimationEvent(0.2f, "DeathPause", null, "test", 1), new AnimationEvent(0.6f, "DeathJump", null, "test", 2)],
                };
                var idle = new AnimationClip { Length = 0.5f, Loop = true };
                l.Stage.Animator.Controller = new AnimatorController
                {
                    Name = "player-death",
                    File = "test",
                    States = new Dictionary<string, AnimatorState> { ["Idle"] = new("Idle", idle, 1), ["Death"] = new("Death", clip, 1) },
                    Parameters = new Dictionary<string, AnimatorParameter> { [AnimationNames.IsDead] = new(AnimationNames.IsDead, ParameterKind.Bool, 0) },
                    Transitions = [new AnimatorTransition(null, "Death", [new TransitionCondition(AnimationNames.IsDead, ConditionTest.IsSet, 0)], null, 0)],
                    DefaultState = "Idle",
                };
            },
        };
        using var host = level.Start(Stored(1, 3));
        host.Step(3);
        Kill(level);

        // The pause comes at 0.2 s of the clip and the hop at 0.6 s. The second event is reached
        // only if the animation goes on at time scale zero; otherwise the game would stay frozen
        // and the next wait would fail.
        Assert.True(host.StepUntil(() => host.Engine.Time.TimeScale == 0, 60));
        Assert.True(host.StepUntil(() => host.Engine.Time.TimeScale == 1, 60));
        var builds = level.Builds;
        Assert.True(host.StepUntil(() => level.Builds > builds, 400));
    }
}
