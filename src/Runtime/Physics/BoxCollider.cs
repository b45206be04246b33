/*
 * Checks an authored rectangle and expresses it in the host body's frame as a ShapeKey, from which
 * MakeShape builds the library's polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tovasko.Runtime.Physics;

/// A rectangle, `Size` wide and high in the object's units, centred on `Offset`.
public sealed class BoxCollider : Collider
{
    [Field] Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeDirty = true; }
    }

    internal override bool ComputeShape(in Pose2D host, out ShapeKey key)
    {
        key = default;
        // Written as a negation so that NaN is refused too.
        if (!(size.X > 0 && size.Y > 0))
        {
            ReportBadSize($"a box size of {size} is not positive");
            return false;
        }
        ClearBadSize();
        // Half extents, as CreateRectangle expects: size (2, 1) at scale (3, 1) gives (3, 0.5).
        var half = size * LossyScale2D * 0.5f;
        // Scaled to almost nothing: no shape, but no error logged either.
        if (half.X < 1e-5f || half.Y < 1e-5f) return false;
        var (center, angle) = WorldPlacement();
        key = new ShapeKey(host.ToLocal(center), angle - host.Angle, half);
        return true;
    }

    internal override Shape MakeShape(in ShapeKey key, float density) =>
        new PolygonShape(PolygonTools.CreateRectangle(key.Extent.X, key.Extent.Y, key.Center.ToAether(), key.Angle), density);
}
