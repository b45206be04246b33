using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

// Markers and the main camera's lens are set by level data.
#pragma warning disable CS0169, CS0649

/// Keeps a target inside a dead zone: the camera stands still while the target is inside and
/// chases it, at least at `speed` and at the target's own speed when faster, while it is outside.
public sealed class CameraFollow : Component
{
    [Field] Transform? leftLimit;     // markers only; the follow step does not clamp to them
    [Field] Transform? rightLimit;
    public SceneObject? followObject;
    public Vector2 followOffset;      // shrinks the dead zone from the half view size
    public float speed = 3;           // minimum chase speed, units per second
    Vector2 threshold;                // half size of the dead zone, units
    RigidBody? rb;

    protected override void Start()
    {
        var t = calculateThreshold();
        threshold = new Vector2(t.X, t.Y);
        rb = followObject.Alive() ? followObject.GetComponent<RigidBody>() : null;
        if (!followObject.Alive()) Log.Error($"{this} has no followObject: the camera stays where it is.");
    }

    /// Puts the camera on the target at once, for a level that opens where the player already is.
    public void StartOnTarget()
    {
        if (!followObject.Alive()) return;
        var f = followObject.Transform.Position;
        Transform.Position = new Vector3(f.X, f.Y, Transform.Position.Z);
    }

    /// The dead zone's half size: the half view size less `followOffset` (negative when the
    /// offset is larger, and then the camera chases in that axis at all times).
    public Vector3 calculateThreshold()
    {
        var camera = SceneObject.Engine?.Rendering.MainCamera;
        float w = Camera.PixelWidth, h = Camera.PixelHeight;
        var s = camera?.OrthographicSize ?? 7.5f;
        return new Vector3(s * w / h - followOffset.X, s - followOffset.Y, 0);
    }

    protected override void PhysicsUpdate()
    {
        if (!followObject.Alive()) return;
        var f = followObject.Transform.Position;
        var c = Transform.Position;
        var dx = MathF.Abs(c.X - f.X);
        var dy = MathF.Abs(c.Y - f.Y);
        var target = new Vector3(dx >= threshold.X ? f.X : c.X, dy >= threshold.Y ? f.Y : c.Y, c.Z);

        var moveSpeed = speed;
        if (rb.Alive() && rb.Velocity.Length() > speed) moveSpeed = rb.Velocity.Length();
        Transform.Position = MoveTowards(c, target, moveSpeed * Time.DeltaTime);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxStep || distance == 0 ? to : from + delta / distance * maxStep;
    }
}
