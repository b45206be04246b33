/*
 * Checks that a camera's view stays inside BoundsMin and BoundsMax, whether a virtual camera
 * steers it or code moves its transform. Each test builds its scene in a callback, which fills the
 * captured camera when the host loads scene 0, then steps the host and reads the camera's centre.
 * The expected centres come from half the view, 40/3 by 7.5 units.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class CameraBoundsTests
{
    // A level from (0, 0) to (100, 30); the view is 26.67 × 15 units.
    [Theory]
    [InlineData(50, 15, 50, 15)]                 // inside: untouched
    [InlineData(2, 15, 40f / 3, 15)]             // near the left edge: the view's edge meets it
    [InlineData(99, 29, 100 - 40f / 3, 22.5f)]   // the top right corner
    [InlineData(50, -20, 50, 7.5f)]              // far below the floor
    public void A_virtual_camera_that_follows_past_the_edge_never_shows_outside_the_level(float vx, float vy, float cx, float cy)
    {
        Camera camera = null!;
        using var host = new HeadlessHost(new BuildList().Add(0, "Level", e =>
        {
            var o = e.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            camera = o.AddComponent<Camera>();
            camera.BoundsMin = new Vector2(0, 0);
            camera.BoundsMax = new Vector2(100, 30);
            var v = e.CreateObject("VC");
            v.Transform.Position = new Vector3(vx, vy, 0);
            v.AddComponent<VirtualCamera>();
        }));
        host.Load(0);
        host.Step(2);

        // The centre must stay half a view from each edge: a target x of 2 becomes 13.33, so the
        // view starts at 0, and a target y of 29 becomes 30 - 7.5 = 22.5.
        Assert.Equal(cx, camera.Center.X, 3);
        Assert.Equal(cy, camera.Center.Y, 3);
        var view = camera.ViewRect;
        Assert.True(view.MinX >= -1e-3 && view.MaxX <= 100 + 1e-3 && view.MinY >= -1e-3 && view.MaxY <= 30 + 1e-3);
    }

    [Fact]
    public void A_camera_moved_by_code_is_kept_inside_and_a_level_lower_than_the_view_is_centred()
    {
        Camera camera = null!;
        using var host = new HeadlessHost(new BuildList().Add(0, "Level", e =>
        {
            var o = e.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            camera = o.AddComponent<Camera>();
            camera.BoundsMin = new Vector2(-10, 0);
            camera.BoundsMax = new Vector2(90, 12);
        }));
        host.Load(0);
        camera.Transform.Position = new Vector3(-50, 40, -10);
        host.Step();

        // The left edge is at -10, so the nearest allowed centre is -10 + 13.33 = 3.33.
        Assert.Equal(-10 + 40f / 3, camera.Center.X, 3);
        // The level is 12 high and the view 15, so no centre fits; the middle, (0 + 12) / 2 = 6,
        // is used.
        Assert.Equal(6, camera.Center.Y, 3);
        Assert.Equal(-10, camera.Transform.Position.Z);
    }

    [Fact]
    public void Without_bounds_the_view_goes_where_it_is_put()
    {
        Camera camera = null!;
        using var host = new HeadlessHost(new BuildList().Add(0, "Free", e =>
        {
            var o = e.CreateObject("Main Camera");
            camera = o.AddComponent<Camera>();
        }));
        host.Load(0);
        camera.Transform.Position = new Vector3(-500, 300, -10);
        host.Step();
        Assert.Equal(new Vector2(-500, 300), camera.Center);
    }
}
