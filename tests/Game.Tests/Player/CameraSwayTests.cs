/*
 * Checks the idle sway of the main camera in two setups: a free camera must bob vertically around
 * its resting point, and one driven by virtual cameras must not move at all.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Player;

public sealed class CameraSwayTests
{
    [Fact]
    public void An_idle_player_bobs_a_free_camera_around_where_it_rests()
    {
        var s = new PlayerStage { VirtualCameras = false };
        using var game = new TestGame((SceneRefs.FirstLevel, s.Build(e => { })));
        game.Load(SceneRefs.FirstLevel);
        game.Step();
        var rest = new Vector3(20, 5, -10);
        // Set after the first step, so the bob has to centre on this point and not on where the
        // camera was built.
        s.Camera.Transform.Position = rest;

        // The extremes start reversed, so the first sample replaces both.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            var p = s.Camera.Transform.Position;
            Assert.Equal(rest.X, p.X);
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(highest - lowest > 0.5f, "no bob at all");
        // With a rest height of 5 the low must lie in 3.95 to 5 and the high in 5 to 6.05, so a
        // bob on one side only passes no further than touching 5.
        Assert.InRange(lowest, rest.Y - 1.05f, rest.Y);
        Assert.InRange(highest, rest.Y, rest.Y + 1.05f);
    }

    [Fact]
    public void A_camera_under_virtual_cameras_is_left_to_them()
    {
        var s = new PlayerStage();
        using var game = new TestGame((SceneRefs.FirstLevel, s.Build()));
        game.Load(SceneRefs.FirstLevel);
        s.KeyVC.Priority = 0;
        game.StepSeconds(3);    // the blend to the player camera is over
        var settled = s.Camera.Transform.Position;
        game.StepSeconds(0.5f);
        Assert.Equal(settled, s.Camera.Transform.Position);
    }
}
