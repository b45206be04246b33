/*
 * Checks the camera's screen and world conversions and how it follows virtual cameras. Stage
 * builds a host with one main camera, and View adds virtual cameras to it through Stage's
 * callback. The tests then change priorities, enabled flags, freezing or time scale, and step the
 * host so that the camera picks a live view and cuts or blends to it. Steps run at 60 per second,
 * which the blend timings rely on.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The scene callback runs inside Load, so the camera is set by the time it is returned. The
    /// extra callback runs after the camera is made, which puts virtual cameras in place before the
    /// first step. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost Host, Camera Camera) Stage(Action<Engine>? more = null)
    {
        Camera camera = null!;
        var host = new HeadlessHost(new BuildList().Add(0, "Stage", e =>
        {
            var o = e.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            o.Transform.Position = new Vector3(0, 0, -10);
            camera = o.AddComponent<Camera>();
            more?.Invoke(e);
        }));
        host.Load(0);
        return (host, camera);
    }

    /// <summary>
    /// The virtual camera sits at z 0 while the main camera is at -10, so a test can tell whether
    /// following a view disturbs the depth.
    /// </summary>
    static VirtualCamera View(Engine e, string name, Vector2 at, int priority, float lens = 7.5f)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.LensSize = lens;
        return v;
    }

    [Theory]
    [InlineData(0, 0, -40f / 3, 7.5f)]
    [InlineData(1280, 0, 40f / 3, 7.5f)]
    [InlineData(0, 720, -40f / 3, -7.5f)]
    [InlineData(1280, 720, 40f / 3, -7.5f)]
    [InlineData(640, 360, 0, 0)]
    public void ScreenCornersMapToTheEdgesOfTheView(float sx, float sy, float wx, float wy)
    {
        var (host, camera) = Stage();
        using var _ = host;
        camera.Transform.Position = new Vector3(3, -2, -10);

        var world = camera.ScreenToWorld(new Vector2(sx, sy));

        // The table is for a camera at the origin, so its position (3, -2) is added here. Screen y
        // grows downwards and world y upwards: row 0 is +7.5.
        Assert.Equal(wx + 3, world.X, 4);
        Assert.Equal(wy - 2, world.Y, 4);
        var back = camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void OneUnitIsFortyEightPixelsAtTheUsualSize()
    {
        var (host, camera) = Stage();
        using var _ = host;
        // The 720 pixel height shows 2 × 7.5 = 15 units, and 720 / 15 = 48.
        Assert.Equal(48, camera.PixelsPerUnit, 4);
        Assert.Equal(new Vector2(640 + 48, 360 - 48), camera.WorldToScreen(new Vector2(1, 1)));
    }

    [Fact]
    public void ASizeThatIsNotPositiveIsReportedOnceAndShowsTheUsualView()
    {
        var (host, camera) = Stage();
        using var _ = host;
        camera.OrthographicSize = 0;

        Assert.Equal(48, camera.PixelsPerUnit, 4);
        Assert.Equal(new Vector3(0, 7.5f, 0), camera.ScreenToWorld(new Vector2(640, 0)));
        // Both conversions above ran with the bad size, yet only one error may be logged.
        Assert.Single(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("orthographic size 0"));
    }

    [Fact]
    public void TheFirstViewCutsAndAHigherPriorityBlendsToItsViewInTheBlendTime()
    {
        VirtualCamera a = null!, b = null!;
        var (host, camera) = Stage(e =>
        {
            a = View(e, "A", new Vector2(2, 1), priority: 10);
            b = View(e, "B", new Vector2(12, 5), priority: 5, lens: 5);
        });
        using var _ = host;
        camera.BlendSeconds = 0.5f;

        host.Step();
        Assert.Same(a, camera.LiveVirtualCamera);
        // The very first view is taken at once, although a blend time of half a second is set.
        Assert.Equal(new Vector2(2, 1), camera.Center);
        Assert.False(camera.IsBlending);
        Assert.Equal(-10, camera.Transform.Position.Z);

        b.Priority = 11;
        // Ten steps are 1/6 s, a third of the blend, so the camera must be strictly between the
        // two views. The ranges below leave out both ends without fixing the shape of the curve.
        host.Step(10);
        Assert.Same(b, camera.LiveVirtualCamera);
        Assert.True(camera.IsBlending);
        Assert.InRange(camera.Center.X, 2.5f, 11.5f);
        Assert.InRange(camera.OrthographicSize, 5.1f, 7.4f);

        // Steps through the rest of the half second, after which position and size must be exactly
        // those of B.
        host.StepSeconds(0.5f - 10 / 60f);
        Assert.False(camera.IsBlending);
        Assert.Equal(12, camera.Center.X, 4);
        Assert.Equal(5, camera.Center.Y, 4);
        Assert.Equal(5, camera.OrthographicSize, 4);
    }

    [Fact]
    public void DisablingTheLiveViewHandsTheViewToTheNextHighest()
    {
        VirtualCamera a = null!, b = null!;
        var (host, camera) = Stage(e =>
        {
            a = View(e, "A", new Vector2(-3, 0), priority: 10);
            b = View(e, "B", new Vector2(3, 0), priority: 20);
        });
        using var _ = host;
        // With no blend time the change is a cut, so one step is enough to see the new position.
        camera.BlendSeconds = 0;
        host.Step();
        Assert.Equal(3, camera.Center.X, 4);

        b.Enabled = false;
        host.Step();

        Assert.Same(a, camera.LiveVirtualCamera);
        Assert.Equal(-3, camera.Center.X, 4);
    }

    [Fact]
    public void AFrozenCameraStaysPutAndBlendsBackWhenThawed()
    {
        VirtualCamera a = null!, b = null!;
        var (host, camera) = Stage(e =>
        {
            a = View(e, "A", new Vector2(0, 0), priority: 10);
            b = View(e, "B", new Vector2(10, 0), priority: 5);
        });
        using var _ = host;
        camera.BlendSeconds = 0.25f;
        host.Step();

        camera.Frozen = true;
        b.Priority = 20;
        a.Transform.Position = new Vector3(4, 4, 0);
        // A full second is four times the blend time, so a frozen camera that still followed A's
        // move or B's priority would show it.
        host.Step(60);
        Assert.Equal(Vector2.Zero, camera.Center);

        camera.Frozen = false;
        // The change of view held back by the freeze starts now as a blend from where the camera
        // stood, not as a jump.
        host.Step();
        Assert.True(camera.IsBlending);
        host.StepSeconds(0.25f);
        Assert.Equal(10, camera.Center.X, 4);
    }

    [Fact]
    public void WithoutVirtualCamerasTheCameraGoesWhereItsObjectIsMoved()
    {
        var (host, camera) = Stage();
        using var _ = host;
        camera.Transform.Position = new Vector3(7, 1, -10);
        // With no virtual camera to follow, stepping must not overwrite a position set by code.
        host.Step(3);
        Assert.Equal(new Vector2(7, 1), camera.Center);
        Assert.Null(camera.LiveVirtualCamera);
    }

    [Fact]
    public void BlendsStandStillWhileGameTimeIsFrozenUnlessTheyRunOnRealTime()
    {
        VirtualCamera b = null!;
        var (host, camera) = Stage(e =>
        {
            View(e, "A", Vector2.Zero, priority: 10);
            b = View(e, "B", new Vector2(10, 0), priority: 5);
        });
        using var _ = host;
        host.Step();
        host.Engine.Time.TimeScale = 0;
        b.Priority = 20;
        // Two seconds of steps add no game time at scale 0, so the blend to B makes no progress.
        host.Step(120);
        Assert.Equal(0, camera.Center.X, 4);

        camera.UseRealTime = true;
        // The extra 0.1 s carries the blend past its end even if the steps don't add up exactly.
        host.StepSeconds(camera.BlendSeconds + 0.1f);
        Assert.Equal(10, camera.Center.X, 4);
    }
}
