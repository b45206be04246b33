using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Rendering;

/// Static tiles of one level that sit next to each other in the drawing order and in one square
/// of the world, drawn as one picture: the backend paints them once into a texture of their
/// own (one texel per source pixel) and draws that where they were, in their place in the order.
/// A tile that moves or changes marks its chunk stale; the registry then gathers the tiles
/// again and the chunk's `Version` grows, so the backend paints it anew.
public sealed class TileChunk
{
    /// World units on a side of the square a chunk covers.
    public const float Side = 16;

    readonly RenderWorld _world;
    readonly List<SpriteRenderer> _tiles;
    readonly List<WorldRect> _rects = [];
    readonly List<WorldRect> _opaqueRects = [];
    readonly List<(Texture Texture, int Version)> _textures = [];

    internal TileChunk(RenderWorld world, List<SpriteRenderer> tiles, float pixelsPerUnit)
    {
        _world = world;
        _tiles = tiles;
        PixelsPerUnit = pixelsPerUnit;
        Measure();
    }

    /// Its tiles in drawing order.
    public IReadOnlyList<SpriteRenderer> Tiles => _tiles;

    // For loops that must not box an enumerator: they run whenever the order changes.
    internal List<SpriteRenderer> TileList => _tiles;

    /// The rectangles its tiles with clear pixels cover (rows of touching tiles merged), in world
    /// units on whole source pixels: drawing just these keeps the empty parts of the square undrawn.
    public IReadOnlyList<WorldRect> Rects => _rects;

    /// The same for its fully opaque tiles: what the chunk shows there hides everything under
    /// it, so it may be drawn without blending, which is cheaper on a software renderer.
    public IReadOnlyList<WorldRect> OpaqueRects => _opaqueRects;

    /// What its tiles cover, in world units on whole source pixels.
    public WorldRect Bounds { get; private set; }

    /// Source pixels per world unit of all its tiles.
    public float PixelsPerUnit { get; }

    /// Grows whenever what it shows changes.
    public int Version { get; private set; }

    /// False once the registry no longer draws it; the backend lets its texture go.
    public bool IsLive { get; internal set; } = true;

    internal bool Stale { get; private set; }

    /// A tile moved or changed: gather again before the next draw.
    internal void Invalidate()
    {
        if (Stale || !IsLive) return;
        Stale = true;
        _world.ChunksChanged();
    }

    internal bool Holds(List<SpriteRenderer> tiles)
    {
        if (tiles.Count != _tiles.Count) return false;
        for (var i = 0; i < tiles.Count; i++)
            if (!ReferenceEquals(tiles[i], _tiles[i])) return false;
        return true;
    }

    /// The same tiles gathered again after one of them changed.
    internal void Refresh()
    {
        Stale = false;
        Version++;
        Measure();
    }

    /// A texture of its tiles was repainted since it was gathered.
    internal bool TexturesChanged()
    {
        foreach (var (texture, version) in _textures)
            if (texture.Version != version) return true;
        return false;
    }

    void Measure()
    {
        _textures.Clear();
        _rects.Clear();
        _opaqueRects.Clear();
        var bounds = WorldRect.Empty;
        foreach (var tile in _tiles)
        {
            var b = TileRect(tile);
            bounds = bounds.Union(b);
            (tile.Sprite!.IsOpaque ? _opaqueRects : _rects).Add(b);
            var texture = tile.Sprite!.Texture;
            var known = false;
            foreach (var (t, _) in _textures) known |= ReferenceEquals(t, texture);
            if (!known) _textures.Add((texture, texture.Version));
        }
        Bounds = bounds;
        MergeRects(_rects);
        MergeRects(_opaqueRects);
    }

    /// Where a tile draws, snapped to source pixels as the backend draws it.
    internal static WorldRect TileRect(SpriteRenderer tile)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        tile.GetCorners(c);
        var r = WorldRect.Empty;
        foreach (var p in c) r = r.Include(p);
        return r;
    }

    // Touching rectangles of one row become one, then touching rows of the same span. Tiles
    // that overlap keep rectangles that overlap: the chunk's pixels are either opaque or empty,
    // so drawing one twice, in either list, shows it once.
    static void MergeRects(List<WorldRect> rects)
    {
        rects.Sort(static (a, b) => a.MinY != b.MinY ? a.MinY.CompareTo(b.MinY) : a.MinX.CompareTo(b.MinX));
        Merge(rects, static (a, b) => a.MinY == b.MinY && a.MaxY == b.MaxY && a.MaxX == b.MinX);
        rects.Sort(static (a, b) => a.MinX != b.MinX ? a.MinX.CompareTo(b.MinX) : a.MaxX != b.MaxX ? a.MaxX.CompareTo(b.MaxX) : a.MinY.CompareTo(b.MinY));
        Merge(rects, static (a, b) => a.MinX == b.MinX && a.MaxX == b.MaxX && a.MaxY == b.MinY);
    }

    static void Merge(List<WorldRect> rects, Func<WorldRect, WorldRect, bool> touching)
    {
        var kept = 0;
        for (var i = 0; i < rects.Count; i++)
        {
            if (kept > 0 && touching(rects[kept - 1], rects[i])) rects[kept - 1] = rects[kept - 1].Union(rects[i]);
            else rects[kept++] = rects[i];
        }
        rects.RemoveRange(kept, rects.Count - kept);
    }
}
