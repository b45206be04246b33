using System.Numerics;
using Tovasko.Runtime;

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
}
