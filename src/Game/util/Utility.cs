using System.Numerics;

namespace Tovasko.Game.Util;

/// Small helpers shared across the game.
public static partial class Utility
{
    /// (v.x, v.y, 0).
    public static Vector3 Vec2To3(Vector2 v) => new(v.X, v.Y, 0);

    /// (v.x, v.y): the z is dropped.
    public static Vector2 Vec3To2(Vector3 v) => new(v.X, v.Y);
}
