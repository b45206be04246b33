/*
 * Covers three camera behaviours: following a target with a dead zone, gliding to a marker, and
 * handing the view to a platform camera inside a trigger. The tests build their objects in the
 * scene callback and keep references in captured locals, which are null until the scene is loaded.
 * They then step simulated time and compare positions or priorities. Expected positions are worked
 * out from the lens size, the offset and the speeds, with tolerances where the frame length
 * matters.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public sealed class CameraFollowTests
{
    // With the default lens (half height 7.5 on 16:9) the half view is 13.33 x 7.5; an offset of
    // (3, 2) leaves a dead zone of 10.33 x 5.5 around the camera.
    static readonly Vector2 Offset = new(3, 2);
    const float HalfZoneX = 7.5f * 1280 / 720 - 3;

    /// <summary>
    /// Puts the camera at the origin, ten units back, and a target with no gravity at the given
    /// spot, so the target moves only by the velocity a test gives it. It has to run inside a scene
    /// build, and the follow fields are set before the first step.
    /// </summary>
    static (Transform Camera, RigidBody Target) Stage(Engine e, Vector2 targetAt, Vector2 offset)
    {
        var target = e.CreateObject("Target");
        target.Transform.Position = new Vector3(targetAt, 0);
        var body = target.AddComponent<RigidBody>();
        body.GravityScale = 0;
        target.AddComponent<BoxCollider>();

        var camera = e.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<CameraFollow>();
        follow.followObject = target;
        follow.followOffset = offset;
        return (camera.Transform, body);
    }

    [Fact]
    public void Stands_still_while_the_target_moves_inside_the_dead_zone()
    {
        Transform camera = null!;
        RigidBody target = null!;
        using var game = new TestGame(e => (camera, target) = Stage(e, new Vector2(-4, 0), Offset));
        game.Load(0);
        game.Step();
        target.Velocity = new Vector2(6, 3);
        game.StepSeconds(1f);    // ends near (2, 3): inside on both axes

        Assert.Equal(new Vector3(0, 0, -10), camera.Position);
    }

    [Theory]
    [InlineData(8f, 8f)]     // faster than the minimum: chased at its own speed
    [InlineData(1f, 3f)]     // slower: the camera closes in at the minimum speed
    public void Chases_a_target_outside_the_zone_at_its_speed_but_at_least_the_minimum(float targetSpeed, float expectedCameraSpeed)
    {
        Transform camera = null!;
        RigidBody target = null!;
        // The target starts 6 units past the zone edge, at about 16.33. At speed 1 a camera doing
        // 3 gains 2 units in the second and is still 4 short, so it chases for the whole measured
        // time.
        using var game = new TestGame(e => (camera, target) = Stage(e, new Vector2(HalfZoneX + 6, 0), Offset));
        game.Load(0);
        game.Step();
        target.Velocity = new Vector2(targetSpeed, 0);
        var before = camera.Position.X;
        game.StepSeconds(1f);

        Assert.InRange(camera.Position.X - before, expectedCameraSpeed - 0.4f, expectedCameraSpeed + 0.4f);
        Assert.Equal(0, camera.Position.Y);
        Assert.Equal(-10, camera.Position.Z);
    }

    [Fact]
    public void The_chase_stops_at_the_zone_edge()
    {
        Transform camera = null!;
        using var game = new TestGame(e => (camera, _) = Stage(e, new Vector2(30, 0), Offset));
        game.Load(0);
        // The target rests at 30, so the edge is reached at 30 - 10.33 = 19.67; at the minimum
        // speed of 3 that takes about 6.6 s, well within ten.
        game.StepSeconds(10f);
        var rest = camera.Position.X;
        game.StepSeconds(1f);

        Assert.Equal(rest, camera.Position.X);
        // The camera may end up to 0.1 inside the edge, since it moves in frame-sized steps, but
        // the target may not be left outside the zone.
        Assert.InRange(30 - rest, HalfZoneX - 0.1f, HalfZoneX);
    }

    [Fact]
    public void An_offset_larger_than_the_view_keeps_the_camera_on_the_target_in_that_axis()
    {
        Transform camera = null!;
        // The vertical offset of 9 exceeds the half height of 7.5, which would give a zone of
        // -1.5. The camera must then settle on the target's height of 1, while the target at x 0
        // is inside the horizontal zone and causes no movement there.
        using var game = new TestGame(e => (camera, _) = Stage(e, new Vector2(0, 1), new Vector2(3, 9)));
        game.Load(0);
        game.StepSeconds(1f);

        Assert.Equal(1, camera.Position.Y, 3);
        Assert.Equal(0, camera.Position.X);
    }
}

public sealed class MoveCameraUpTests
{
    [Fact]
    public void Glides_to_half_a_unit_above_the_marker_and_a_second_start_restarts_from_where_it_is()
    {
        Transform camera = null!;
        MoveCameraUp marker = null!;
        using var game = new TestGame(e =>
        {
            var c = e.CreateObject("Main Camera");
            c.Transform.Position = new Vector3(0, 0, -10);
            c.AddComponent<Camera>();
            camera = c.Transform;
            var m = e.CreateObject("Marker");
            m.Transform.Position = new Vector3(4, 8, 0);
            marker = m.AddComponent<MoveCameraUp>();
            marker.timeTakenDuringLerp = 1;
        });
        game.Load(0);
        game.Step();

        marker.StartLerping();
        game.StepSeconds(0.5f);
        var midway = camera.Position;
        // The glide runs from height 0 to 8 + 0.5, so half its one-second duration gives about
        // 4.25.
        Assert.InRange(midway.Y, 3.5f, 5f);

        marker.StartLerping();
        Assert.Equal(midway, marker.Get<Vector3>("cameraStartPos"));
        game.StepSeconds(0.6f);
        // 1.1 s have passed since the first start but only 0.6 s since the second, so still
        // lerping proves that the clock was restarted too.
        Assert.True(marker.isLerping);
        game.StepSeconds(0.5f);

        Assert.False(marker.isLerping);
        // The depth stays at -10 although the marker is at 0; taking the marker's depth would put
        // the camera in the plane of the scene.
        Assert.Equal(new Vector3(4, 8.5f, -10), camera.Position);
    }
}

public sealed class PlatformFocusTests
{
    [Fact]
    public void The_platform_camera_takes_the_view_inside_and_drops_three_below_the_player_camera_on_leaving()
    {
        VirtualCamera playerVC = null!, platformVC = null!;
        SceneObject player = null!;
        using var game = new TestGame(e =>
        {
            playerVC = e.CreateObject("PlayerVC").AddComponent<VirtualCamera>();
            playerVC.Priority = 10;
            platformVC = e.CreateObject("PlatformVC").AddComponent<VirtualCamera>();
            platformVC.Priority = 25;

            var zone = e.CreateObject("Zone");
            zone.Transform.Position = new Vector3(10, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(4, 4);
            zone.AddComponent<PlatformFocus>().Set("playerVC", playerVC).Set("platformVC", platformVC);

            player = e.CreateObject("Player");
            player.Tag = Tags.Player;
            player.AddComponent<RigidBody>().GravityScale = 0;
            player.AddComponent<BoxCollider>();
        });
        game.Load(0);
        game.Step(3);
        // The player is still at 0 and the zone spans 8 to 12, so nothing has entered and the
        // built priority must be untouched.
        Assert.Equal(25, platformVC.Priority);

        player.Transform.Position = new Vector3(10, 0, 0);
        game.Step(3);
        // Inside, the value is one above the player camera, 10 + 1; after leaving it is 10 - 3 =
        // 7, whatever it was built with.
        Assert.Equal(11, platformVC.Priority);

        player.Transform.Position = new Vector3(0, 0, 0);
        game.Step(3);
        Assert.Equal(7, platformVC.Priority);
    }
}
