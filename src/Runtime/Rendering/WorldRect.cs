/*
 * Immutable rectangle values for two spaces: world bounds stored as minimum and maximum edges, and
 * screen areas stored as a corner plus a size. World bounds are gathered by starting from Empty
 * and folding in points with Include or rectangles with Union, which return new values. World
 * edges are closed, while a screen rectangle leaves out its right and bottom edges.
 */
using System.Numerics;

namespace Tovasko.Runtime.Rendering;

/// An axis-aligned rectangle in world units (y up).
public readonly record struct WorldRect(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Inverted infinities make the first Include yield exactly that point, with no special case.
    /// Width here is negative infinity and Center is NaN, so check IsEmpty first.
    /// </summary>
    public static readonly WorldRect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);
    /// <summary>
    /// Negated so that a NaN edge also counts as empty; a single point does not.
    /// </summary>
    public bool IsEmpty => !(MinX <= MaxX && MinY <= MaxY);

    public static WorldRect FromCenter(Vector2 center, Vector2 halfSize) =>
        new(center.X - halfSize.X, center.Y - halfSize.Y, center.X + halfSize.X, center.Y + halfSize.Y);

    public WorldRect Include(Vector2 p) =>
        new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y));

    public WorldRect Union(WorldRect other) =>
        IsEmpty ? other : other.IsEmpty ? this
            : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public bool Within(WorldRect outer) =>
        !IsEmpty && MinX >= outer.MinX && MaxX <= outer.MaxX && MinY >= outer.MinY && MaxY <= outer.MaxY;

    /// <summary>
    /// Without the check, a margin could turn an inverted finite rectangle into a real one.
    /// </summary>
    public WorldRect Grow(float margin) => IsEmpty ? this : new(MinX - margin, MinY - margin, MaxX + margin, MaxY + margin);

    /// <summary>
    /// Rectangles that only share an edge overlap.
    /// </summary>
    public bool Overlaps(WorldRect other) =>
        !IsEmpty && !other.IsEmpty && MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
}

/// A rectangle on the virtual screen in pixels, origin top-left, y down.
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    /// <summary>
    /// Half-open: with X 0 and Width 10, 0 is inside and 10 is not, so neighbours never share a
    /// point.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;
}
