/*
 * Scales an authored radius into a ShapeKey in the host body's frame, from which MakeShape builds
 * the library's circle.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tovasko.Runtime.Physics;

/// A circle of `Radius` in the object's units (the larger scale axis counts), centred on `Offset`.
public sealed class CircleCollider : Collider
{
    [Field] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeDirty = true; }
    }

    internal override bool ComputeShape(in Pose2D host, out ShapeKey key)
    {
        key = default;
        if (!(radius > 0))
        {
            ReportBadSize($"a circle radius of {radius} is not positive");
            return false;
        }
        ClearBadSize();
        var scale = LossyScale2D;
        // The larger axis keeps it round: radius 0.5 at scale (2, 3) gives 1.5.
        var r = radius * MathF.Max(scale.X, scale.Y);
        if (r < 1e-5f) return false;
        var (center, _) = WorldPlacement();
        // A circle looks alike at every angle, so 0 is kept; MakeShape reads the radius from
        // Extent.X.
        key = new ShapeKey(host.ToLocal(center), 0, new System.Numerics.Vector2(r, 0));
        return true;
    }

    internal override Shape MakeShape(in ShapeKey key, float density) =>
        new CircleShape(key.Extent.X, density) { Position = key.Center.ToAether() };
}
