using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Desktop;

/// Draws the world through the main camera into the virtual screen: sprites, lines, particles
/// and world text, back to front. Sprites go out as textured quads through one batch, so
/// consecutive sprites of one texture cost one draw call.
public sealed class WorldRenderer : IDesktopLayer
{
    const float BaseFontSize = 10;

    readonly TextureCache _textures = new();
    readonly SpriteEffectShader _effects = new();
    readonly HashSet<Texture> _warned = new(ReferenceEqualityComparer.Instance);
    Engine? _engine;
    Vector2 _center;
    float _ppu;

    public TextureCache Textures => _textures;

    /// Renderers drawn in the last frame.
    public int Drawn { get; private set; }

    public void DrawVirtual(Engine engine)
    {
        Drawn = 0;
        _engine = engine;
        var world = engine.Rendering;
        if (world.MainCamera is not { } camera) return;
        // The view moves in whole source pixels too, so sprites never shimmer against each other.
        _center = PixelSnap.ToSourcePixels(camera.Center);
        _ppu = camera.PixelsPerUnit;
        var view = WorldRect.FromCenter(_center, camera.HalfViewSize);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();   // mirrored sprites turn their quads over
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!view.Overlaps(r.Bounds)) continue;
            Drawn++;
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case LineRenderer l: DrawLine(l); break;
                case ParticleEffect p: DrawParticles(p); break;
                case WorldText t: DrawText(t); break;
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    Vector2 ToScreen(Vector2 w) => new(Letterbox.VirtualWidth / 2f + (w.X - _center.X) * _ppu, Letterbox.VirtualHeight / 2f - (w.Y - _center.Y) * _ppu);

    void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite!;
        Span<Vector2> c = stackalloc Vector2[4];
        s.GetCorners(c);
        var tex = _textures.Get(sprite.Texture);
        var material = s.DrawMaterial;
        var offset = material?.TextureOffset ?? Vector2.Zero;
        var color = DesktopHost.ToRaylib(s.Color * s.MaterialTint);

        if (sprite.Texture.Repeat)
        {
            // Offsets grow without end; a repeating texture looks the same a whole turn later,
            // and small numbers keep the GPU's precision.
            offset = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
        }
        else if (s.DrawMode == SpriteDrawMode.Tiled) WarnOnce(sprite.Texture, $"'{s.Name}' tiles sprite '{sprite.Name}', whose texture does not repeat; use a sheet with repeat: true.");

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var repeats = s.TileRepeats;
        var u0 = sprite.Region.X / tw + offset.X;
        var u1 = u0 + sprite.Region.Width / tw * repeats.X;
        // Texture rows run top-down and a positive offset scrolls the image up.
        var v0 = sprite.Region.Y / th - offset.Y;
        var v1 = v0 + sprite.Region.Height / th * repeats.Y;

        var effects = SpriteEffectShader.Wanted(material) && _effects.Begin(material!, new Vector2(tw, th), _engine!.Log);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(c[3], u0, v0);   // top-left
        Vertex(c[0], u0, v1);   // bottom-left
        Vertex(c[1], u1, v1);   // bottom-right
        Vertex(c[2], u1, v0);   // top-right
        Rlgl.End();
        if (effects) _effects.End();
    }

    void Vertex(Vector2 world, float u, float v)
    {
        var p = ToScreen(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawLine(LineRenderer l)
    {
        var n = l.PointCount;
        if (n < 2) return;
        var tint = l.MaterialTint;
        var half = l.Width / 2;
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < n - 1; i++)
        {
            var a = l.GetWorldPoint(i);
            var b = l.GetWorldPoint(i + 1);
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
            var ca = DesktopHost.ToRaylib(Color.Lerp(l.StartColor, l.EndColor, i / (float)(n - 1)) * tint);
            var cb = DesktopHost.ToRaylib(Color.Lerp(l.StartColor, l.EndColor, (i + 1) / (float)(n - 1)) * tint);
            Solid(a + side, ca);
            Solid(a - side, ca);
            Solid(b - side, cb);
            Solid(b + side, cb);
        }
        Rlgl.End();
    }

    void Solid(Vector2 world, Raylib_cs.Color c)
    {
        var p = ToScreen(world);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawParticles(ParticleEffect e)
    {
        var particles = e.Particles;
        if (particles.Length == 0) return;
        var tint = e.MaterialTint;
        var sprite = e.Sprite;
        uint texture;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is not null)
        {
            texture = _textures.Get(sprite.Texture).Id;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            (u0, v0, u1, v1) = (sprite.Region.X / tw, sprite.Region.Y / th, sprite.Region.Right / tw, sprite.Region.Bottom / th);
        }
        else texture = Rlgl.GetTextureIdDefault();

        Rlgl.CheckRenderBatchLimit(4 * particles.Length);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var c = DesktopHost.ToRaylib(e.ColorAt(p) * tint);
            var half = e.SizeAt(p) / 2;
            var at = PixelSnap.ToSourcePixels(p.Position);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(at + new Vector2(-half, half), u0, v0);
            Vertex(at + new Vector2(-half, -half), u0, v1);
            Vertex(at + new Vector2(half, -half), u1, v1);
            Vertex(at + new Vector2(half, half), u1, v0);
        }
        Rlgl.End();
    }

    void DrawText(WorldText t)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        // The pixel font is 10 px high: whole multiples of it keep its pixels square.
        var fontSize = MathF.Max(BaseFontSize, MathF.Round(t.Size * _ppu / BaseFontSize) * BaseFontSize);
        var spacing = fontSize / BaseFontSize;
        var font = Raylib.GetFontDefault();
        var size = Raylib.MeasureTextEx(font, t.Text, fontSize, spacing);
        var anchor = ToScreen(PixelSnap.ToSourcePixels(t.Anchor));
        var x = t.Alignment switch
        {
            WorldTextAlign.Left => anchor.X,
            WorldTextAlign.Right => anchor.X - size.X,
            _ => anchor.X - size.X / 2,
        };
        var color = DesktopHost.ToRaylib(t.Color * t.MaterialTint);
        // Goes through the same batch: the font's texture is one more texture switch.
        Raylib.DrawTextPro(font, t.Text, new Vector2(MathF.Round(x), MathF.Round(anchor.Y - fontSize / 2)), Vector2.Zero, 0, fontSize, spacing, color);
    }

    void WarnOnce(Texture texture, string message)
    {
        if (_warned.Add(texture)) _engine?.Log.Error(message);
    }

    public void Close(Engine engine)
    {
        _textures.Dispose();
        _effects.Dispose();
    }
}
