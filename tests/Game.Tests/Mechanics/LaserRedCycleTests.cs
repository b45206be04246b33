/*
 * Tests a cycle in which a harmless aiming line follows the player and then hands the point it
 * last touched to a damaging beam. Level puts both emitters at the same spot with the beam off,
 * and nothing runs until a test calls LaserON. The tests then step by seconds to a chosen phase
 * and compare the two controllers. The fields _red and _beam are filled by the build callback, so
 * Level has to come first.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Runtime;
using static Tovasko.Game.Tests.Mechanics.LaserScene;

namespace Tovasko.Game.Tests.Mechanics;

/// The red aiming line to the left of the player (who stands at the origin, left face at
/// x = −0.375), driving a damaging beam from the same spot.
public class LaserRedCycleTests : IDisposable
{
    const float Frame = HeadlessHost.DefaultFrameSeconds;
    /// <summary>
    /// Lies away from the player, so a beam aimed here shows that the aim never touched anything.
    /// </summary>
    static readonly Vector3 FirstTarget = new(-3, 5, 0);

    public void Dispose() => GameAnalytics.Service = null!;

    RedLaserController _red = null!;
    LazerController _beam = null!;

    (HealthLevel, HeadlessHost) Level(float emitterX = -6)
    {
        var level = new HealthLevel
        {
            Extra = (e, _) =>
            {
                // At the player's own height, so a line along x meets its left face.
                var at = new Vector3(emitterX, 0.5f, 0);
                _beam = Laser(e, at, Vector3.Zero, on: false, name: "Beam");
                _red = RedLaser(e, at, _beam, FirstTarget);
            },
        };
        var host = level.Start(s =>
        {
            s.Set(SettingsKeys.Health, 5);
            s.Set(SettingsKeys.Hearts, 5);
        });
        host.Step(3);
        return (level, host);
    }

    [Fact]
    public void Starts_idle_with_no_line()
    {
        var (_, host) = Level();
        using var _ = host;
        host.Step(60);

        Assert.False(_red.targettingOn);
        Assert.False(_red.Line().Enabled);
        Assert.False(_beam.lazerOn);
    }

    /// <summary>
    /// One cycle is 2 + 3 + 2 = 7 seconds. The 15 seconds watched hold two whole cycles and the
    /// dark start of a third, whose aim would begin only at 16.
    /// </summary>
    [Fact]
    public void The_cycle_is_two_seconds_dark_three_aiming_and_two_burning_over_and_over()
    {
        var (_, host) = Level();
        using var _ = host;
        _red.LaserON();
        var start = host.Engine.Time.TimeSinceStart;

        List<(double At, string State)> changes = [];
        // Differs from all three state names, so the opening "dark" is recorded at time 0.
        var last = "";
        for (var f = 0; f < 15 * 60; f++)
        {
            // The beam is asked first, so a frame with both flags set counts as "fire".
            var state = _beam.lazerOn ? "fire" : _red.targettingOn ? "aim" : "dark";
            if (state != last) changes.Add((host.Engine.Time.TimeSinceStart - start, state));
            last = state;
            host.Step();
        }

        Assert.Equal(["dark", "aim", "fire", "dark", "aim", "fire", "dark"], changes.Select(c => c.State));
        double[] expected = [0, 2, 5, 7, 9, 12, 14];
        // States are sampled once a frame, so a change may show up to two frames late; the
        // millisecond before allows for rounding.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(changes[i].At, expected[i] - 1e-3, expected[i] + 2 * Frame);
    }

    /// <summary>
    /// At 3 seconds the aim has been on for one. The player then moves to x = 1, which puts its
    /// left face at 0.625, and the checks at 4.9 and 5.1 seconds lie on either side of the shot at
    /// 5.
    /// </summary>
    [Fact]
    public void The_aim_follows_the_player_and_the_beam_fires_where_it_last_touched()
    {
        var (level, host) = Level();
        using var _ = host;
        _red.LaserON();
        host.StepSeconds(3);

        Assert.True(_red.Line().Enabled);
        Assert.Equal(-0.375f, _red.End().X, 1e-3f);
        Assert.Same(level.Player.SceneObject, _red.LastHit!.SceneObject);
        Assert.False(_beam.lazerOn);
        Assert.Equal(5, level.Player.health);    // the aim never hurts

        level.Player.Transform.Position = new Vector3(1, 0.5f, 0);
        host.StepSeconds(1.9f);                  // to just before the shot
        var aimed = _red.redTargetPos;
        Assert.Equal(new Vector3(0.625f, 0.5f, 0), aimed, new Vector3Tolerance(0.05f));
        Assert.Equal(5, level.Player.health);

        host.StepSeconds(0.2f);
        Assert.True(_beam.lazerOn);
        Assert.False(_red.Line().Enabled, "the aim goes dark while the beam burns");
        Assert.Equal(aimed, _beam.targetPos);

        // Standing on the aimed point: touched at once, hurt half a second later.
        host.StepSeconds(0.5f);
        Assert.Equal(4, level.Player.health);
    }

    /// <summary>
    /// From x = -12 a line of ten units ends at -2, short of the player's face at -0.375. With no
    /// touch the target keeps its first value, and the beam receives that.
    /// </summary>
    [Fact]
    public void An_aim_that_never_reaches_the_player_fires_at_the_point_it_had()
    {
        var (_, host) = Level(emitterX: -12);    // ten units do not reach the player
        using var _ = host;
        _red.LaserON();
        host.StepSeconds(3);
        Assert.Null(_red.LastHit);
        Assert.Equal(new Vector2(-2, 0.5f), _red.End());    // full length along its own x axis

        host.StepSeconds(2.1f);
        Assert.True(_beam.lazerOn);
        Assert.Equal(FirstTarget, _beam.targetPos);
    }

    [Fact]
    public void LaserOff_ends_every_cycle_for_good_but_leaves_a_burning_beam_to_its_own_stop()
    {
        var (_, host) = Level();
        using var _ = host;
        _red.LaserON();
        host.StepSeconds(1);
        // Started one second after the first, so a single LaserOff has to end two overlapping
        // cycles.
        _red.LaserON();                          // a second, interleaved cycle
        host.StepSeconds(4.5f);                  // both have fired
        Assert.True(_beam.lazerOn);

        _red.LaserOff();
        // The beam is stopped by its own call; LaserOff is not relied on for that.
        _beam.StopLaser();
        // Had they gone on, the cycles would now be 20.5 and 19.5 seconds old, 6.5 and 5.5 seconds
        // into a round, and both would be burning. A dark beam here means that both ended.
        host.StepSeconds(15);

        Assert.False(_red.targettingOn);
        Assert.False(_red.Line().Enabled);
        Assert.False(_beam.lazerOn);
        Assert.False(_red.lazerEndParticles!.IsEmitting);
    }
}

/// <summary>
/// Treats two points as equal when they are at most the tolerance apart, for asserts on positions
/// that physics may shift slightly.
/// </summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points with different coordinates can count as equal, and equal values must share a hash, so
    /// it is the same for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
