/*
 * Measures in frames when a beam takes health from the player, and what leaving the beam, stopping
 * it or blocking it changes. Level starts a scene with the laser above the player but switched
 * off; a test sets lazerOn when it is ready and counts with FramesUntilHit, so the count starts at
 * a known frame. The fields _laser and _hurt are filled by the scene's build callback and are
 * valid only after Level returns.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using static Tovasko.Game.Tests.Mechanics.LaserScene;

namespace Tovasko.Game.Tests.Mechanics;

/// A beam straight down onto the player standing at the origin; without the player it burns the
/// ground. Half a second is 30 frames; a repeat takes one frame more, for the cast that asks again.
public class LaserDamageTests : IDisposable
{
    const int HalfSecond = 30;

    /// <summary>
    /// The service is static and would otherwise stay set for tests that run later.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    LazerController _laser = null!;
    SceneObject _hurt = null!;

    (HealthLevel, HeadlessHost) Level(int health = 5)
    {
        var level = new HealthLevel
        {
            Extra = (e, _) =>
            {
                _laser = Laser(e, new Vector3(0, 6, 0), Vector3.Zero, on: false);
                // With the ground added to the mask, a beam that misses the player ends at y = 0
                // instead of running on.
                _laser.layerMask = Stops(e) | Tovasko.Runtime.Physics.LayerMask.FromNames(e, "Ground");
                _hurt = e.CreateObject("Hurt");
                // Hidden at first, so finding it active later shows that the hit turned it on.
                _hurt.SetActive(false);
                _laser.damageImage = _hurt;
            },
        };
        var host = level.Start(s =>
        {
            s.Set(SettingsKeys.Health, health);
            s.Set(SettingsKeys.Hearts, 5);
        });
        // Lets the player come to rest while the beam is still dark, so these frames do not count
        // towards a hit.
        host.Step(5);
        return (level, host);
    }

    /// Frames from now until the player's health changes, or -1 within `limit`.
    static int FramesUntilHit(HeadlessHost host, HealthLevel level, int limit = 200)
    {
        // Any change counts, up or down. A change in the first frame stepped gives 1, not 0.
        var before = level.Player.health;
        for (var f = 1; f <= limit; f++)
        {
            host.Step();
            if (level.Player.health != before) return f;
        }
        return -1;
    }

    static void StepAside(HealthLevel level) => level.Player.Transform.Position = new Vector3(3, 0.5f, 0);

    [Fact]
    public void The_player_in_the_beam_loses_one_health_half_a_second_after_the_touch_and_again_every_half_second()
    {
        var (level, host) = Level();
        using var _ = host;
        _laser.lazerOn = true;

        Assert.Equal(HalfSecond + 1, FramesUntilHit(host, level));    // the touch itself is the first frame
        Assert.Equal(4, level.Player.health);
        Assert.Equal("damage", level.OwnClip);
        Assert.True(level.OwnSoundPlaying);
        Assert.True(_hurt.ActiveSelf, "the hurt overlay shows");
        Assert.Equal(1, host.Engine.Platform.Headless.Vibrations);

        // Six frames are a tenth of a second, and they already belong to the wait for the next
        // hit.
        host.Step(6);
        Assert.False(_hurt.ActiveSelf, "and goes after a tenth of a second");

        for (var hit = 0; hit < 2; hit++)
        {
            // The first pass counts 25 frames and adds the 6 stepped above, which gives 31; the
            // second pass measures a whole interval.
            var frames = FramesUntilHit(host, level) + (hit == 0 ? 6 : 0);
            Assert.Equal(HalfSecond + 1, frames);
        }
        Assert.Equal(2, level.Player.health);
        // The laser spends health but does not store it; the player's own rules do that.
        Assert.Equal(5, host.Engine.Settings.Get(SettingsKeys.Health));
    }

    [Fact]
    public void Leaving_the_beam_ends_the_hits_and_leaving_within_half_a_second_of_the_touch_costs_nothing()
    {
        var (level, host) = Level();
        using var _ = host;
        _laser.lazerOn = true;
        host.Step(18);        // 0.3 s in the beam
        StepAside(level);

        Assert.Equal(-1, FramesUntilHit(host, level, limit: 120));
        Assert.Equal(5, level.Player.health);
        // The hit pending from the touch still came due, found nobody in the beam and logged this
        // once.
        Assert.Equal(1, HealthLevel.Count(host, "Player null"));
        Assert.Equal(0, host.Engine.Platform.Headless.Vibrations);
        Assert.Equal(0, _laser.End().Y, 1e-3f);    // now it burns the ground

        level.Player.Transform.Position = new Vector3(0, 0.5f, 0);
        // The full wait applies again; the 18 frames of the first touch are not credited.
        Assert.Equal(HalfSecond + 1, FramesUntilHit(host, level));
        StepAside(level);
        Assert.Equal(-1, FramesUntilHit(host, level, limit: 120));
        Assert.Equal(4, level.Player.health);
    }

    /// <summary>
    /// The touch starts a wait of 31 frames in all. After 12 of them the laser stops, and the hit
    /// lands 19 frames later; with the beam off, none follows.
    /// </summary>
    [Fact]
    public void A_beam_stopped_shortly_after_the_touch_still_deals_that_one_hit()
    {
        var (level, host) = Level();
        using var _ = host;
        _laser.lazerOn = true;
        host.Step(12);        // 0.2 s
        _laser.StopLaser();

        // Off, it casts no more, so the stored hit still names the player.
        Assert.Equal(HalfSecond - 12 + 1, FramesUntilHit(host, level));
        Assert.Equal(4, level.Player.health);
        Assert.Equal(-1, FramesUntilHit(host, level, limit: 120));
    }

    /// <summary>
    /// The wall's centre is at y = 3, so its top face, where beam and spark must end, is at 3.5.
    /// </summary>
    [Fact]
    public void A_wall_between_the_emitter_and_the_player_keeps_the_player_safe()
    {
        var (level, host) = Level();
        using var _ = host;
        var wall = Wall(host.Engine, new Vector3(0, 3, 0));
        _laser.lazerOn = true;

        Assert.Equal(-1, FramesUntilHit(host, level, limit: 120));
        Assert.Equal(3.5f, _laser.End().Y, 1e-3f);
        Assert.Equal(3.5f, _laser.Spark().Transform.Position.Y, 1e-3f);
        Assert.Same(wall, _laser.LastHit!.SceneObject);
    }

    [Fact]
    public void A_laser_that_takes_the_last_health_kills_the_player()
    {
        var (level, host) = Level(health: 1);
        using var _ = host;
        _laser.lazerOn = true;

        Assert.Equal(HalfSecond + 1, FramesUntilHit(host, level));
        // The hit only brings health to zero; one more frame lets the player react to it.
        host.Step();

        Assert.True(level.Player.Get<bool>("isDead"));
        Assert.True(level.Stage.Animator.GetBool(AnimationNames.IsDead));
    }
}
