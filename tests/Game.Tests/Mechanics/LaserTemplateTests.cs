/*
 * Places the shipped laser templates in a headless level with the real player and checks the beam,
 * its sounds and its damage. Each test hands the level an Extra callback that instantiates a
 * template and captures its controller, so that variable stays null until Start has built the
 * scene. Time then moves only by stepping the host. xUnit calls Dispose after each test, which
 * clears the static analytics service so that none carries over.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

using static Tovasko.Game.Tests.TestSupport.ShippedTemplates;

namespace Tovasko.Game.Tests.Mechanics;

/// The shipped laser templates, as levels get them, against the real player at the origin.
public class LaserTemplateTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    static HeadlessHost Start(HealthLevel level) => level.Start(s =>
    {
        // Health starts equal to the hearts, so a single burn shows as a drop from 3 to 2.
        s.Set(SettingsKeys.Health, 3);
        s.Set(SettingsKeys.Hearts, 3);
    });

    [Fact]
    public void The_static_laser_burns_down_onto_its_target_humming_and_sizzles_where_it_lands()
    {
        var template = Template("laser");
        LazerController laser = null!;
        var level = new HealthLevel
        {
            Extra = (e, _) => laser = e.Instantiate(template, new Vector3(4, 5, 0), Quaternion.Identity).GetComponentInChildren<LazerController>()!,
        };
        using var host = Start(level);
        host.Step(2);

        Assert.True(laser.lazerOn);
        // The template hangs at (4, 5), so a beam straight down keeps x = 4 and ends 5 units
        // lower.
        Assert.Equal(4, laser.End().X, 1e-4f);
        Assert.Equal(0, laser.End().Y, 1e-4f);              // on the ground's top
        Assert.True(laser.GetComponent<AudioSource>()!.IsPlaying);
        var spark = laser.lazerEndParticles!;
        Assert.True(spark.IsEmitting);
        Assert.True(spark.GetComponent<AudioSource>() is { Clip.Name: "laser_burn", IsPlaying: true });

        laser.StopLaser();
        host.Step();
        Assert.False(laser.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(laser.Line().Enabled);
    }

    [Fact]
    public void The_red_laser_aims_at_the_player_and_its_beam_burns_them_where_they_stand()
    {
        var template = Template("laser_red");
        RedLaserController red = null!;
        var level = new HealthLevel
        {
            Extra = (e, _) => red = e.Instantiate(template, new Vector3(-6, 0.5f, 0), Quaternion.Identity).GetComponent<RedLaserController>()!,
        };
        using var host = Start(level);
        var beam = red.GetComponentInChildren<LazerController>()!;
        // Two frames pass without LaserON, which shows that neither line lights up by itself.
        host.Step(2);
        Assert.False(red.Line().Enabled);
        Assert.False(beam.Line().Enabled);

        red.LaserON();
        host.StepSeconds(3);
        Assert.True(red.Line().Enabled);
        Assert.Same(level.Player.SceneObject, red.LastHit?.SceneObject);

        // That makes 5.1 s since LaserON; the beam must burn by now, and half a second more must
        // cost exactly one health.
        host.StepSeconds(2.1f);
        Assert.True(beam.lazerOn);
        Assert.True(beam.Line().Enabled);
        Assert.True(beam.GetComponent<AudioSource>()!.IsPlaying);
        host.StepSeconds(0.5f);
        Assert.Equal(2, level.Player.health);
    }
}
