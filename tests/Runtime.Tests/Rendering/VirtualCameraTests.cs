/*
 * Checks how a VirtualCamera moves the view, and with it the main Camera, after the Transform it
 * follows. Stage builds a small scene with the target at the origin and steps it once, so each
 * test begins with the view settled at zero. A test then moves the target, steps the headless host
 * and reads ViewCenter or Center. StartsOnItsTarget builds its own host because it needs the
 * target elsewhere before the first frame.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class VirtualCameraTests
{
    sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host;
        public Camera Camera = null!;
        public VirtualCamera View = null!;
        public Transform Target = null!;

        public Stage(Vector2 deadZone, Vector2 damping)
        {
            // The builder callback fills Camera, Target and View, so they hold null until the
            // scene is loaded below. The step that follows lets the view take its starting
            // position before a test moves the target.
            Host = new HeadlessHost(new BuildList().Add(0, "Stage", e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.Tag = Camera.MainCameraTag;
                Camera = cam.AddComponent<Camera>();
                Target = e.CreateObject("Target").Transform;
                View = e.CreateObject("View").AddComponent<VirtualCamera>();
                View.Follow = Target;
                View.DeadZone = deadZone;
                View.Damping = damping;
            }));
            Host.Load(0);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void StartsOnItsTarget()
    {
        var host = new HeadlessHost(new BuildList().Add(0, "Stage", e =>
        {
            var t = e.CreateObject("Target");
            t.Transform.Position = new Vector3(20, 3, 0);
            var v = e.CreateObject("View").AddComponent<VirtualCamera>();
            v.Follow = t.Transform;
            e.CreateObject("Main Camera").AddComponent<Camera>();
        }));
        using var _ = host;
        host.Load(0);
        host.Step();
        Assert.Equal(new Vector2(20, 3), host.Engine.Rendering.MainCamera!.Center);
    }

    /// <summary>
    /// A dead zone of 2 by 2 reaches 1 unit to each side of the centre, so 0.95 is still inside.
    /// With zero damping, a wrongly started chase would show at once.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.4f)]
    [InlineData(-0.9f, -0.9f)]
    [InlineData(0, 0.95f)]
    public void ATargetInsideTheDeadZoneLeavesTheViewStill(float x, float y)
    {
        using var s = new Stage(deadZone: new Vector2(2, 2), damping: Vector2.Zero);
        s.Target.Position = new Vector3(x, y, 0);
        s.Host.Step(30);
        Assert.Equal(Vector2.Zero, s.View.ViewCenter);
        Assert.Equal(Vector2.Zero, s.Camera.Center);
    }

    /// <summary>
    /// DeadZone is a full size, not a half size. The zone of 2 by 1 reaches 1 and 0.5 from the
    /// centre, so a target at (5, -3) stops the view at (4, -2.5).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void ATargetOutsideIsChasedUntilItSitsOnTheZoneEdge(float damping)
    {
        using var s = new Stage(deadZone: new Vector2(2, 1), damping: new Vector2(damping, damping));
        s.Target.Position = new Vector3(5, -3, 0);

        s.Host.Step();
        var first = s.View.ViewCenter;
        Assert.True(first.X > 0 && first.Y < 0, $"moved towards the target: {first}");

        s.Host.Step(120);
        Assert.Equal(4, s.View.ViewCenter.X, 3);     // target 1 unit right of the centre
        Assert.Equal(-2.5f, s.View.ViewCenter.Y, 3); // and half a unit below it
        Assert.Equal(s.View.ViewCenter, s.Camera.Center);
    }

    [Fact]
    public void DampingSpreadsTheCatchUpOverFrames()
    {
        using var s = new Stage(deadZone: Vector2.Zero, damping: new Vector2(0.5f, 0.5f));
        s.Target.Position = new Vector3(10, 0, 0);
        s.Host.Step();
        // The ranges pin the feel without fixing the formula: one frame covers part of the 10
        // units, and half a second later at least 95% is done.
        Assert.InRange(s.View.ViewCenter.X, 0.5f, 3f);
        s.Host.StepSeconds(0.5f);
        Assert.InRange(s.View.ViewCenter.X, 9.5f, 10f);
    }

    [Fact]
    public void ADestroyedTargetLeavesTheViewWhereItWas()
    {
        using var s = new Stage(deadZone: Vector2.Zero, damping: Vector2.Zero);
        s.Target.Position = new Vector3(3, 0, 0);
        s.Host.Step();
        s.Host.Engine.Destroy(s.Target.SceneObject);
        s.Host.Step(3);
        Assert.Equal(new Vector2(3, 0), s.View.ViewCenter);
    }
}
