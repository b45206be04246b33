/*
 * Measures the props that move by themselves: the rotator's turning, the robots' animation offsets
 * and the clouds' drift. Each test builds a small scene in a TestGame and steps it. Sky sets up a
 * camera and one cloud, and Track records the cloud's x after each frame, so a jump back shows as
 * a break in the list.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

/// The rotator, the robots and the clouds.
public sealed class PropsMotionTests
{
    [Fact]
    public void A_rotator_turns_a_quarter_turn_a_second_about_its_own_up_axis_on_game_time()
    {
        Transform spinner = null!;
        using var game = new TestGame(e =>
        {
            // Tipped over on its side: its own up is world left, so it must spin about that.
            spinner = e.CreateObject("Fan").Transform;
            spinner.EulerAngles = new Vector3(0, 0, 90);
            spinner.SceneObject.AddComponent<RotateY>();
        });
        game.Load(0);
        game.Step();
        var up = spinner.Up;
        var forward = spinner.Forward;
        game.StepSeconds(1);

        // An unchanged up axis means the turn was about the object's own up; a turn about world up
        // would have swung it round.
        Assert.True(Vector3.Distance(up, spinner.Up) < 1e-3f);
        // Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the
        // clamp. The tolerance of 1.5 degrees is one frame's turn at 90 degrees a second.
        Assert.Equal(90, MathF.Acos(Math.Clamp(Vector3.Dot(forward, spinner.Forward), -1, 1)) * 180 / MathF.PI, 1.5f);

        game.Engine.Time.TimeScale = 0;
        var still = spinner.Rotation;
        game.StepSeconds(1);
        Assert.Equal(still, spinner.Rotation);
    }

    [Fact]
    public void Each_robot_draws_its_own_animation_offset_between_0_and_1()
    {
        var robots = new List<Animator>();
        using var game = new TestGame(e =>
        {
            for (var i = 0; i < 4; i++)
            {
                var o = e.CreateObject($"Robot{i}");
                var a = o.AddComponent<Animator>();
                // The parameter starts at -1, outside the accepted range, so a robot that never
                // sets it fails the test.
                a.Controller = HealthLevel.Controller("robot", ["Walk"], new AnimatorParameter(AnimationNames.Offset, ParameterKind.Float, -1));
                o.AddComponent<Robot>();
                robots.Add(a);
            }
        });
        game.Load(0);
        game.Step();

        var offsets = robots.Select(r => r.GetFloat(AnimationNames.Offset)).ToList();
        Assert.All(offsets, v => Assert.InRange(v, 0, 1));
        Assert.True(offsets.Distinct().Count() > 1);
    }

    /// A camera at the origin sees x in −13.3..13.3 and y in −7.5..7.5; a cloud is one unit wide.
    static (TestGame Game, SceneObject Cloud) Sky(Vector3 start, float speed, float yaw = 0)
    {
        SceneObject cloud = null!;
        var game = new TestGame(e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Tags.MainCamera;
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            cloud = e.CreateObject("Cloud");
            cloud.Transform.Position = start;
            // A yaw of -180 points the cloud's right axis along world -x, which makes it drift
            // left.
            cloud.Transform.EulerAngles = new Vector3(0, yaw, 0);
            cloud.AddComponent<SpriteRenderer>().Sprite = new("cloud", new("cloud", 16, 16), new(0, 0, 16, 16));
            cloud.AddComponent<Cloud>().Set("speed", speed);
        });
        game.Load(0);
        return (game, cloud);
    }

    static List<float> Track(TestGame game, SceneObject cloud, float seconds)
    {
        var xs = new List<float>();
        for (var i = 0; i < seconds * 60; i++)
        {
            game.Step();
            // Read after the step, so the first entry already contains one frame of movement.
            xs.Add(cloud.Transform.Position.X);
        }
        return xs;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-180, -1)]
    public void A_cloud_drifts_along_its_own_right_axis_and_pops_back_once_out_of_view(float yaw, float way)
    {
        var (game, cloud) = Sky(new Vector3(10 * way, 3, 0), 2, yaw);
        using var _ = game;
        // From 10 the cloud needs 3.8 units to clear the view edge (13.3 plus half its width),
        // which takes 1.9 s at speed 2. The remaining 1.1 s carries it only to about 12.2, so
        // there is exactly one jump back.
        var xs = Track(game, cloud, 3);

        Assert.Equal(10 * way + 2f / 60 * way, xs[0], 1e-3f);
        // Distance from the centre grows in every frame but the jump, whichever way the cloud
        // drifts; Single fails on none or on two.
        var back = Enumerable.Range(1, xs.Count - 1).Single(i => MathF.Abs(xs[i]) < MathF.Abs(xs[i - 1]));
        Assert.InRange(MathF.Abs(xs[back - 1]), 13.8f, 13.9f);     // just out of view
        Assert.Equal(10 * way, xs[back], 1e-4f);
        Assert.Equal(3, cloud.Transform.Position.Y);
    }

    [Fact]
    public void A_cloud_that_starts_out_of_view_comes_back_only_after_it_was_seen_and_lost()
    {
        var (game, cloud) = Sky(new Vector3(-16, 3, 0), 10);
        using var _ = game;
        var xs = Track(game, cloud, 3.5f);

        // Here x itself is compared, because the distance from the centre also shrinks while the
        // cloud comes in from -16. Crossing to 13.8 takes about 3 s at speed 10, so 3.5 s holds
        // one jump.
        var back = Enumerable.Range(1, xs.Count - 1).Single(i => xs[i] < xs[i - 1]);
        // The range is wider than for the slow cloud because one frame moves this one 0.17 units.
        Assert.InRange(xs[back - 1], 13.5f, 13.9f);                // crossed the whole view first
        Assert.Equal(-16, xs[back], 1e-4f);
    }
}
