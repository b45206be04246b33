using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Desktop;

/// Draws the world through the main camera into the virtual screen: sprites, lines, particles
/// and world text, back to front. Sprites go out as textured quads through one batch, so
/// consecutive sprites of one texture cost one draw call. A level's static tiles are painted
/// once into a texture per chunk (one texel per source pixel, so the look is the same) and
/// drawn from there: a few quads in place of one per tile.
public sealed class WorldRenderer : IDesktopLayer
{
    const float BaseFontSize = 10;

    sealed class ChunkTexture
    {
        public RenderTexture2D Target;
        public int Version = -1;
    }

    readonly TextureCache _textures = new();
    readonly SpriteEffectShader _effects = new();
    readonly HashSet<Texture> _warned = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TileChunk, ChunkTexture> _chunks = new(ReferenceEqualityComparer.Instance);
    readonly List<TileChunk> _gone = [];
    IReadOnlyList<DrawItem> _drawList = [];
    Engine? _engine;
    // Where world points land: screen = half + (world − centre) × ppu, y turned over.
    Vector2 _center;
    Vector2 _half;
    float _ppu;

    public TextureCache Textures => _textures;

    /// Renderers and chunks drawn in the last frame.
    public int Drawn { get; private set; }

    /// Chunks painted since the start (a chunk is painted again only when its tiles change).
    public int ChunkPaints { get; private set; }

    /// Paints the chunks this frame shows that are new or changed, before the virtual screen is bound.
    public void BeforeDraw(Engine engine)
    {
        _engine = engine;
        var world = engine.Rendering;
        _drawList = world.MainCamera is { } camera ? world.DrawList(camera) : [];
        for (var i = 0; i < _drawList.Count; i++)
            if (_drawList[i].Chunk is { } chunk) Paint(chunk);
        if (_chunks.Count > world.TileChunks.Count) ForgetGoneChunks();
    }

    public void DrawVirtual(Engine engine)
    {
        Drawn = 0;
        _engine = engine;
        var world = engine.Rendering;
        if (world.MainCamera is not { } camera) return;
        _center = camera.DrawCenter;
        _half = new Vector2(Letterbox.VirtualWidth / 2f, Letterbox.VirtualHeight / 2f);
        _ppu = camera.PixelsPerUnit;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();   // mirrored sprites turn their quads over
        var list = _drawList;
        for (var i = 0; i < list.Count; i++)
        {
            Drawn++;
            switch (list[i].Renderer)
            {
                case null: DrawChunk(list[i].Chunk!); break;
                case SpriteRenderer s: DrawSprite(s); break;
                case LineRenderer l: DrawLine(l); break;
                case ParticleEffect p: DrawParticles(p); break;
                case WorldText t: DrawText(t); break;
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _drawList = [];
    }

    Vector2 ToScreen(Vector2 w) => new(_half.X + (w.X - _center.X) * _ppu, _half.Y - (w.Y - _center.Y) * _ppu);

    // The chunk's tiles into its own texture, its top-left corner at texel (0, 0).
    void Paint(TileChunk chunk)
    {
        if (!_chunks.TryGetValue(chunk, out var target)) _chunks[chunk] = target = new ChunkTexture();
        if (target.Version == chunk.Version && Raylib.IsRenderTextureValid(target.Target)) return;
        var b = chunk.Bounds;
        var ppu = chunk.PixelsPerUnit;
        var width = (int)MathF.Round(b.Width * ppu);
        var height = (int)MathF.Round(b.Height * ppu);
        if (width <= 0 || height <= 0) return;
        if (!Raylib.IsRenderTextureValid(target.Target) || target.Target.Texture.Width != width || target.Target.Texture.Height != height)
        {
            if (Raylib.IsRenderTextureValid(target.Target)) Raylib.UnloadRenderTexture(target.Target);
            target.Target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Target.Texture, TextureFilter.Point);
        }
        target.Version = chunk.Version;
        ChunkPaints++;

        (_center, _half, _ppu) = (new Vector2(b.MinX, b.MaxY), Vector2.Zero, ppu);
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        var tiles = chunk.Tiles;
        for (var i = 0; i < tiles.Count; i++) DrawSprite(tiles[i]);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    void DrawChunk(TileChunk chunk)
    {
        if (!_chunks.TryGetValue(chunk, out var target) || !Raylib.IsRenderTextureValid(target.Target)) return;
        if (chunk.OpaqueRects.Count > 0)
        {
            // Opaque texels replace what is under them: blending would give the same colour.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawChunkRects(chunk, target.Target.Texture, chunk.OpaqueRects);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawChunkRects(chunk, target.Target.Texture, chunk.Rects);
    }

    void DrawChunkRects(TileChunk chunk, Texture2D texture, IReadOnlyList<WorldRect> rects)
    {
        if (rects.Count == 0) return;
        var b = chunk.Bounds;
        var ppu = chunk.PixelsPerUnit;
        float tw = texture.Width, th = texture.Height;
        Rlgl.CheckRenderBatchLimit(4 * rects.Count);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // Whole texels from the chunk's corner; render textures hold their bottom row first.
            var u0 = MathF.Round((r.MinX - b.MinX) * ppu) / tw;
            var u1 = MathF.Round((r.MaxX - b.MinX) * ppu) / tw;
            var vTop = MathF.Round((r.MaxY - b.MinY) * ppu) / th;
            var vBottom = MathF.Round((r.MinY - b.MinY) * ppu) / th;
            Vertex(new Vector2(r.MinX, r.MaxY), u0, vTop);
            Vertex(new Vector2(r.MinX, r.MinY), u0, vBottom);
            Vertex(new Vector2(r.MaxX, r.MinY), u1, vBottom);
            Vertex(new Vector2(r.MaxX, r.MaxY), u1, vTop);
        }
        Rlgl.End();
    }

    void ForgetGoneChunks()
    {
        foreach (var (chunk, target) in _chunks)
            if (!chunk.IsLive)
            {
                if (Raylib.IsRenderTextureValid(target.Target)) Raylib.UnloadRenderTexture(target.Target);
                _gone.Add(chunk);
            }
        foreach (var chunk in _gone) _chunks.Remove(chunk);
        _gone.Clear();
    }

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
        foreach (var target in _chunks.Values)
            if (Raylib.IsRenderTextureValid(target.Target)) Raylib.UnloadRenderTexture(target.Target);
        _chunks.Clear();
        _textures.Dispose();
        _effects.Dispose();
    }
}
