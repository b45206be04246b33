using System.Numerics;

namespace Tovasko.Runtime.UI;

/// A rectangle on the 1280×720 virtual screen in pixels, origin top-left, y down: where a UI
/// element is drawn and where the pointer hits it.
public readonly record struct UIBounds(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// Edges count as inside, so a click on the border of two touching buttons hits the upper one.
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// The part both rectangles cover; empty (zero size) when they do not meet.
    public UIBounds Intersect(UIBounds other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return new UIBounds(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}x{Height:0.##})";
}
