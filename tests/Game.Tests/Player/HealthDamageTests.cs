/*
 * Checks how contacts and direct changes lower the player's health and what follows in the hearts,
 * settings, sound, overlay and animator. A test starts a HealthLevel with stored health and
 * hearts, steps until the player has settled, and places a tagged collider on it with Touch. The
 * contact is handled in later steps, so the assertions come only after stepping. Falling to zero
 * health is one stage and dying is another, done by the player's own step, which several tests
 * separate.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public class HealthDamageTests : IDisposable
{
    /// <summary>
    /// The service is static and outlives a test. xUnit disposes the class after each test, so one
    /// left installed does not reach the next.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    /// <summary>
    /// Returns a callback that HealthLevel.Start runs before loading the level, so the player finds
    /// these values when it starts.
    /// </summary>
    static Action<SettingsStore> Stored(int health, int hearts) => s =>
    {
        s.Set(SettingsKeys.Health, health);
        s.Set(SettingsKeys.Hearts, hearts);
    };

    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(5, 3, 3)]    // more health than containers is cut back
    [InlineData(1, 5, 1)]
    public void Hearts_show_full_up_to_the_health_and_only_as_many_as_there_are_containers(int health, int hearts, int shown)
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(health, hearts));
        host.Step();

        Assert.Equal(shown, level.Player.health);
        // Goes over all six images, the disabled ones too. With health 5 and 3 hearts, images 0 to
        // 2 are enabled and full, and 3 to 5 are disabled and empty.
        for (var i = 0; i < HealthLevel.HeartCount; i++)
        {
            Assert.Equal(i < hearts, level.Hearts[i].Enabled);
            Assert.Same(i < shown ? HealthLevel.Full : HealthLevel.Empty, level.Hearts[i].Sprite);
        }
    }

    [Theory]
    [InlineData(Tags.Enemy, false, 1)]
    [InlineData(Tags.CoronaEnemy, false, 1)]
    [InlineData(Tags.CoronaEnemy, true, 0)]
    [InlineData(Tags.Mask, false, 0)]
    public void A_touch_costs_one_health_with_sound_and_overlay_unless_the_virus_wears_a_mask(string tag, bool masked, int cost)
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        host.Step(5);

        var thing = level.Touch(host.Engine, tag, trigger: true);
        // Added before the next step, so the mask flag is already in place when the contact is
        // handled.
        if (tag == Tags.CoronaEnemy) thing.AddComponent<EnemyAI>()._maskOn = masked;
        host.Step(3);

        Assert.Equal(3 - cost, level.Player.health);
        Assert.Equal(3 - cost, host.Engine.Settings.Get(SettingsKeys.Health));
        Assert.Equal(cost == 1, level.DamageOverlay.IsPlaying("DamageEffect"));
        // The right side is grouped as clip and playing together, so a case without cost passes if
        // either is missing.
        Assert.Equal(cost == 1, level.OwnClip == "damage" && level.OwnSoundPlaying);
    }

    // Two touches 0.5 s apart, then one more 1.5 s later.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void With_the_grace_assist_a_second_hit_within_a_second_costs_nothing(bool grace, int kept)
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        host.Engine.PlayerOptions.AssistGrace = grace;
        host.Step(5);

        // Kinematic, so a player at rest (asleep to the physics) still feels each touch.
        SceneObject Touch()
        {
            var o = level.Touch(host.Engine, Tags.Enemy, trigger: true);
            o.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            return o;
        }
        // Starting from 3, the first touch leaves 2. The second leaves 1, or 2 with the assist,
        // and the third comes after the grace has run out and costs one either way, leaving 0 or
        // 1.
        var first = Touch();
        host.Step(3);
        // Removed so that the next touch is a fresh contact and does not overlap the old one.
        host.Engine.Destroy(first);
        host.StepSeconds(0.5f);
        var second = Touch();
        host.Step(3);
        host.Engine.Destroy(second);
        Assert.Equal(1 + kept, level.Player.health);

        host.StepSeconds(1.5f);
        Touch();
        host.Step(3);
        Assert.Equal(kept, level.Player.health);
    }

    [Fact]
    public void A_solid_enemy_hurts_once_and_is_left_a_broken_chair_without_its_box()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        host.Step(5);

        var chair = level.Touch(host.Engine, Tags.Enemy, trigger: false, offset: new Vector2(0.55f, 0), size: new Vector2(0.5f, 1));
        // Thirty steps beside the chair give a repeated hit time to show; health must still be 2.
        host.Step(30);

        Assert.Equal(2, level.Player.health);
        Assert.Same(HealthLevel.Chair, chair.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(chair.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(level.DamageOverlay.IsPlaying("DamageEffect"));
        Assert.True(level.Player.Enabled);
    }

    [Fact]
    public void Lava_kills_with_hearts_left_and_the_death_follows_from_the_health_step()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(5, 5));
        host.Step(5);

        level.Touch(host.Engine, Tags.Lava, trigger: false, offset: new Vector2(0, -0.6f), size: new Vector2(2, 0.5f));
        // All five health goes at once: at one per contact, a single lava object could not bring
        // it to zero.
        Assert.True(host.StepUntil(() => level.Player.health == 0, 5));

        Assert.Equal(0, host.Engine.Settings.Get(SettingsKeys.Health));
        Assert.Equal(1, host.Engine.Platform.Headless.Vibrations);
        // Depending on whether the contact or the player's update came last in that step, the
        // animator shows the hit or is already flagged dead. The extra step below settles it.
        Assert.True(level.Stage.Animator.IsPlaying(AnimationNames.PlayerTakingDamage) || level.Stage.Animator.GetBool(AnimationNames.IsDead));
        host.Step();
        Assert.True(level.Stage.Animator.GetBool(AnimationNames.IsDead));
        Assert.True(level.DamageOverlay.IsPlaying("DamageEffect"));
        Assert.False(level.Player.Enabled);
        Assert.False(level.Hud.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]    // standing: pushed right
    [InlineData(-1, 1)]   // running left: pushed right
    [InlineData(1, -1)]   // running right: pushed left
    public void The_spinner_boss_knocks_the_player_away_from_where_it_runs_and_up(int run, int pushSign)
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(3, 3));
        host.Step(5);
        if (run > 0) level.Player.RightButtonDown();
        if (run < 0) level.Player.LeftButtonDown();
        // Lets the player take up its running direction before the contact, since the push depends
        // on it.
        host.Step();

        // From above, so the contact itself pushes only downwards.
        level.Touch(host.Engine, Tags.Ravaze, trigger: false, offset: new Vector2(0, 0.95f), size: new Vector2(0.5f, 1));
        // Stops on the very step of the hit, before running or friction can change the velocity
        // checked next.
        Assert.True(host.StepUntil(() => level.Player.health == 2, 5));

        Assert.Equal(pushSign, MathF.Sign(level.Body.Velocity.X));
        Assert.True(MathF.Abs(level.Body.Velocity.X) > 3, $"sideways speed {level.Body.Velocity.X}");
        Assert.True(level.Stage.Animator.IsPlaying(AnimationNames.PlayerTakingDamage));
        Assert.True(level.DamageOverlay.IsPlaying("DamageEffect"));
    }

    [Fact]
    public void Lasers_and_bullets_lower_health_directly_and_the_health_step_does_the_dying()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(1, 3));
        host.Step(3);

        // Only the field is changed here; the stored health is still 1 until the player's step
        // writes the 0 asserted below.
        level.Player.health--;
        level.Player.PlayDamageAUdio();
        host.Step();

        Assert.Equal("damage", level.OwnClip);
        Assert.True(level.Stage.Animator.GetBool(AnimationNames.IsDead));
        Assert.False(level.Player.Enabled);
        Assert.Equal(0, host.Engine.Settings.Get(SettingsKeys.Health));
    }
}
