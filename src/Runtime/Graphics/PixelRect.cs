namespace Tovasko.Runtime.Graphics;

/// A rectangle in texture pixels, origin at the top-left of the texture, y growing downwards.
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public override string ToString() => $"({X}, {Y}, {Width}x{Height})";
}
