using System.Numerics;

namespace Tovasko.Runtime.Rendering;

public enum WorldTextAlign
{
    Left,
    Center,
    Right,
}

/// Text standing in the world at its object's position (signs, floating hints). `Size` is the
/// line height in world units; the anchor is the middle of the line's height.
public sealed class WorldText : Renderer
{
    /// Width of one character per unit of line height in the backend's pixel font.
    public const float CharacterAspect = 0.6f;

    public string Text = "";
    public Color Color = Color.White;
    public float Size = 0.5f;
    public WorldTextAlign Alignment = WorldTextAlign.Center;

    public Vector2 Anchor
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public override WorldRect Bounds
    {
        get
        {
            if (string.IsNullOrEmpty(Text)) return WorldRect.Empty;
            var lines = 1;
            var longest = 0;
            var run = 0;
            foreach (var ch in Text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            var width = longest * Size * CharacterAspect;
            var a = Anchor;
            var left = Alignment switch { WorldTextAlign.Left => a.X, WorldTextAlign.Right => a.X - width, _ => a.X - width / 2 };
            return new WorldRect(left, a.Y - Size * (lines - 0.5f), left + width, a.Y + Size / 2);
        }
    }
}
