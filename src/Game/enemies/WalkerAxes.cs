using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Enemies;

/// Walkers head along their own left axis, so their facing alone decides the world direction.
internal static class WalkerAxes
{
    public static Vector2 Position2D(this Transform t) => new(t.Position.X, t.Position.Y);

    public static Vector2 Ahead(this Transform t)
    {
        var left = -t.Right;
        return new Vector2(left.X, left.Y);
    }

    /// One frame's walk at `speed` units per second along the facing; true when a short ray
    /// from the new spot finds a wall ahead (each walker turns by its own rule).
    public static bool WalkHitsWall(this Component walker, float speed, float wallRayLength, LayerMask walls)
    {
        var t = walker.Transform;
        var ahead = t.Ahead();
        t.Position += new Vector3(ahead * speed * walker.Engine.Time.DeltaTime, 0);
        return walker.Engine.Physics.RayCast(t.Position2D(), ahead, wallRayLength, walls) is not null;
    }
}
