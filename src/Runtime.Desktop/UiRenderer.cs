using System.Numerics;
using System.Text;
using Raylib_cs;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Desktop;

/// Draws the canvases over the world: images (sprite or plain colour, tinted by the button state)
/// and text labels in Raylib's default pixel font, in the UI's drawing order.
public sealed class UiRenderer : IDesktopLayer
{
    sealed class TextCache
    {
        public string Text = "";
        public float Width;
        public float Size;
        public readonly List<(byte[] Utf8, float Width)> Lines = [];
    }

    readonly TextureCache _textures;
    readonly bool _ownsTextures;
    readonly Dictionary<UIText, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    readonly List<UIText> _stale = [];
    Font _font;
    UISystem? _ui;

    /// Shares the world renderer's textures when given them, so a sprite is uploaded once.
    public UiRenderer(TextureCache? textures = null)
    {
        _textures = textures ?? new TextureCache();
        _ownsTextures = textures is null;
    }

    /// Graphics drawn in the last frame.
    public int Drawn { get; private set; }

    public void Open(Engine engine) => _font = Raylib.GetFontDefault();

    public void DrawVirtual(Engine engine)
    {
        var ui = _ui ??= engine.UI;
        ui.Refresh();
        Drawn = 0;
        var list = ui.DrawList;
        UIBounds? scissor = null;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Graphic.DrawColor.A <= 0) continue;
            if (item.Clip != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                scissor = item.Clip;
                if (scissor is { } c)
                {
                    var x = (int)MathF.Floor(c.X);
                    var y = (int)MathF.Floor(c.Y);
                    Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(c.Right) - x, (int)MathF.Ceiling(c.Bottom) - y);
                }
            }
            switch (item.Graphic)
            {
                case UIImage image: DrawImage(image, item); break;
                case UIText text: DrawText(text, item); break;
            }
            Drawn++;
        }
        if (scissor is not null) Raylib.EndScissorMode();
        DrawFocus(engine);
        ForgetGoneTexts();
    }

    static readonly Raylib_cs.Color FocusDark = new(26, 28, 44, 255);
    static readonly Raylib_cs.Color FocusLight = new(255, 205, 117, 255);

    // A pixel frame around the focused button: dark outside, warm yellow inside, breathing a
    // little so the eye finds it.
    static void DrawFocus(Engine engine)
    {
        var focus = engine.Input.Focus;
        if (!focus.Visible || focus.Focused?.GetComponent<UIRect>()?.ScreenBounds is not { } b) return;
        var grow = 6 + 2 * MathF.Round(MathF.Sin((float)engine.Time.RealTimeSinceStart * 6) * 0.5f + 0.5f);
        var outer = new Rectangle(b.X - grow - 3, b.Y - grow - 3, b.Width + 2 * (grow + 3), b.Height + 2 * (grow + 3));
        var inner = new Rectangle(b.X - grow, b.Y - grow, b.Width + 2 * grow, b.Height + 2 * grow);
        Raylib.DrawRectangleLinesEx(outer, 3, FocusDark);
        Raylib.DrawRectangleLinesEx(inner, 4, FocusLight);
    }

    void DrawImage(UIImage image, in UIDrawItem item)
    {
        var b = item.Bounds;
        var color = DesktopHost.ToRaylib(image.DrawColor);
        // Raylib places a turned rectangle by its turning point, so give it the pivot.
        var roll = -item.Frame.Roll;
        var pivot = item.Frame.ScreenPivot;
        if (image.DrawSprite is not { } sprite)
        {
            if (roll == 0) Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y, b.Width, b.Height), color);
            else Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, b.Width, b.Height), pivot - new Vector2(b.X, b.Y), roll, color);
            return;
        }
        var r = sprite.Region;
        var dest = new Rectangle(b.X, b.Y, b.Width, b.Height);
        if (image.PreserveAspect && r.Width > 0 && r.Height > 0)
        {
            var scale = MathF.Min(b.Width / r.Width, b.Height / r.Height);
            var w = r.Width * scale;
            var h = r.Height * scale;
            dest = new Rectangle(b.X + (b.Width - w) / 2, b.Y + (b.Height - h) / 2, w, h);
        }
        // A negative scale mirrors the picture.
        var src = new Rectangle(r.X, r.Y, item.Frame.Scale.X < 0 ? -r.Width : r.Width, item.Frame.Scale.Y < 0 ? -r.Height : r.Height);
        var texture = _textures.Get(sprite.Texture);
        if (roll == 0) Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, color);
        else Raylib.DrawTexturePro(texture, src, new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height), pivot - new Vector2(dest.X, dest.Y), roll, color);
    }

    unsafe void DrawText(UIText text, in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var b = item.Bounds;
        var size = MathF.Max(1, MathF.Round(text.FontSize * MathF.Abs(item.Frame.Scale.Y)));
        var spacing = Spacing(size);
        var cache = Layout(text, text.Wrap ? b.Width : 0, size);
        var lineHeight = size * text.LineSpacing;
        var blockHeight = size + lineHeight * (cache.Lines.Count - 1);
        var y = TextLayout.BlockTop(text.Alignment, b.Y, b.Height, blockHeight);
        var color = DesktopHost.ToRaylib(text.DrawColor);
        var outline = text.Outline > 0 && text.OutlineColor.A > 0
            ? DesktopHost.ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.DrawColor.A))
            : (Raylib_cs.Color?)null;
        var o = MathF.Round(text.Outline);
        foreach (var (utf8, width) in cache.Lines)
        {
            var x = TextLayout.LineLeft(text.Alignment, b.X, b.Width, width);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (byte* p = utf8)
            {
                // The edge: the letters drawn dark around their place, then the letters on top.
                if (outline is { } edge)
                    for (var dx = -1; dx <= 1; dx++)
                        for (var dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) Raylib.DrawTextEx(_font, (sbyte*)p, at + new Vector2(dx * o, dy * o), size, spacing, edge);
                Raylib.DrawTextEx(_font, (sbyte*)p, at, size, spacing, color);
            }
            y += lineHeight;
        }
    }

    // Raylib's own text calls space letters by a tenth of the size with the default font.
    static float Spacing(float size) => MathF.Max(1, size / 10);

    TextCache Layout(UIText text, float width, float size)
    {
        if (!_texts.TryGetValue(text, out var c))
        {
            c = new TextCache { Text = null! };
            _texts[text] = c;
        }
        if (c.Text == text.Text && c.Width == width && c.Size == size) return c;
        Relayout(c, text, width, size);
        return c;
    }

    // Apart from the cache check: the measuring lambda's captures would otherwise be allocated
    // on every call, for every label, every frame.
    void Relayout(TextCache c, UIText text, float width, float size)
    {
        c.Text = text.Text;
        c.Width = width;
        c.Size = size;
        var spacing = Spacing(size);
        if (TryOneLine(c, text.Text, width, size, spacing)) return;
        c.Lines.Clear();
        foreach (var line in TextLayout.Wrap(text.Text, width, s => Raylib.MeasureTextEx(_font, s, size, spacing).X))
            c.Lines.Add((Utf8(line, null), Raylib.MeasureTextEx(_font, line, size, spacing).X));
    }

    // A label of one line that fits (the ticking timer, a counter) is laid out into the bytes
    // its last text used, so a text that changes every frame costs no garbage beyond its string.
    unsafe bool TryOneLine(TextCache c, string line, float width, float size, float spacing)
    {
        if (line.Contains('\n')) return false;
        var bytes = Utf8(line, c.Lines.Count == 1 ? c.Lines[0].Utf8 : null);
        float measured;
        fixed (byte* p = bytes) measured = Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing).X;
        c.Lines.Clear();
        if (width > 0 && measured > width) return false;
        c.Lines.Add((bytes, measured));
        return true;
    }

    // The line as the null-ended UTF-8 the library draws, in `reuse` when it is large enough.
    static byte[] Utf8(string line, byte[]? reuse)
    {
        var n = Encoding.UTF8.GetByteCount(line);
        var bytes = reuse is not null && reuse.Length > n ? reuse : new byte[n + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        bytes[n] = 0;
        return bytes;
    }

    void ForgetGoneTexts()
    {
        if (_texts.Count < 256) return;
        _stale.Clear();
        foreach (var t in _texts.Keys)
            if (!t.Alive()) _stale.Add(t);
        foreach (var t in _stale) _texts.Remove(t);
    }

    public void Close(Engine engine)
    {
        _texts.Clear();
        if (_ownsTextures) _textures.Dispose();
    }
}
