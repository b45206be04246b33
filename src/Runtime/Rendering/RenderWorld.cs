namespace Tovasko.Runtime.Rendering;

/// One entry of the draw list: a renderer, or a chunk of static tiles drawn as one, with what it covers.
public readonly record struct DrawItem(Renderer? Renderer, TileChunk? Chunk, WorldRect Bounds);

/// The engine's registry of enabled renderers, cameras and particle effects. Particles advance
/// with animation; cameras are placed after it. Nothing here draws: the desktop backend draws
/// the draw list, and headless runs keep the same model. The drawing order is kept sorted and
/// sorted again only when a renderer comes, goes or changes its layer, order or texture; the
/// level's static tiles are gathered into chunks at the same time.
public sealed class RenderWorld : IEngineModule
{
    public const string DefaultSortingLayer = "Default";

    readonly Engine _engine;
    readonly List<Renderer> _renderers = [];
    readonly List<Camera> _cameras = [];
    readonly List<VirtualCamera> _virtualCameras = [];
    readonly List<ParticleEffect> _effects = [];
    readonly List<DrawItem> _drawList = [];
    readonly List<DrawItem> _entries = [];
    readonly List<TileChunk> _chunks = [];
    readonly List<TileChunk> _oldChunks = [];
    readonly Dictionary<SpriteRenderer, TileChunk> _chunkByFirstTile = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int X, int Y), List<SpriteRenderer>> _cells = [];
    readonly List<List<SpriteRenderer>> _cellOrder = [];
    readonly Stack<List<SpriteRenderer>> _spareLists = new();
    bool _unsorted;
    bool _entriesStale;
    readonly HashSet<string> _unknownLayers = new(StringComparer.Ordinal);
    readonly Dictionary<Graphics.Texture, int> _textureKeys = new(ReferenceEqualityComparer.Instance);
    string[] _layers = ["Background", DefaultSortingLayer, "Foreground"];
    int _sequence;
    int _layerVersion;
    int _knownLayerVersion = -1;

    public RenderWorld(Engine engine) => _engine = engine;

    /// Sorting layers, back to front.
    public IReadOnlyList<string> SortingLayers
    {
        get => _layers;
        set
        {
            _layers = [.. value];
            if (Array.IndexOf(_layers, DefaultSortingLayer) < 0) _layers = [DefaultSortingLayer, .. _layers];
            _layerVersion++;
            _unknownLayers.Clear();
            _unsorted = true;
        }
    }

    /// Enabled renderers of active objects, back to front: by sorting layer, then order; within
    /// one layer and order, grouped by texture (so they batch), then in the order they were enabled.
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (_unsorted) Sort();
            return _renderers;
        }
    }

    /// The chunks static tiles are drawn from, in drawing order.
    public IReadOnlyList<TileChunk> TileChunks
    {
        get
        {
            Refresh();
            return _chunks;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _effects;

    /// The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera.
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// The enabled virtual camera of the highest priority; on a tie the one enabled last.
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in _virtualCameras)
                if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableSequence > best.EnableSequence))
                    best = v;
            return best;
        }
    }

    public int SortingLayerIndex(string name)
    {
        var i = Array.IndexOf(_layers, name);
        if (i >= 0) return i;
        if (_unknownLayers.Add(name ?? ""))
            _engine.Log.Error($"Unknown sorting layer '{name}'; drawing it in '{DefaultSortingLayer}'. Layers: {string.Join(", ", _layers)}.");
        return Array.IndexOf(_layers, DefaultSortingLayer);
    }

    public bool IsSeenByAnyCamera(WorldRect bounds)
    {
        foreach (var c in _cameras)
            if (c.Sees(bounds)) return true;
        return false;
    }

    /// What the camera (by default the main one) shows this frame, back to front: the renderers
    /// whose bounds meet its drawn view, with static tiles gathered into chunks that stand where
    /// their tiles stood in the order. This is the list the window draws. It is reused: read it
    /// before the next call.
    public IReadOnlyList<DrawItem> DrawList(Camera? camera = null)
    {
        _drawList.Clear();
        camera ??= MainCamera;
        if (camera is null) return _drawList;
        // A repainted texture shows in its chunks this very frame, as it would on its tiles.
        for (var i = 0; i < _chunks.Count; i++)
            if (_chunks[i].TexturesChanged()) _chunks[i].Invalidate();
        Refresh();
        var view = camera.DrawRect;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Chunk is { } chunk)
            {
                if (view.Overlaps(chunk.Bounds)) _drawList.Add(entry);
            }
            else
            {
                var b = entry.Renderer!.Bounds;
                if (view.Overlaps(b)) _drawList.Add(entry with { Bounds = b });
            }
        }
        return _drawList;
    }

    // ---- frame steps

    void IEngineModule.Animate(Engine engine)
    {
        var dt = engine.Time.DeltaTime;
        for (var i = 0; i < _effects.Count; i++) _effects[i].Simulate(dt);
    }

    // Textures of an unloaded scene need no batch key any more; keys are handed out again in order.
    void IEngineModule.SceneLoaded(Engine engine, Scene scene)
    {
        _textureKeys.Clear();
        _unsorted = true;
    }

    void IEngineModule.LateFrame(Engine engine) => PlaceCameras(engine.Time.DeltaTime, engine.Time.UnscaledDeltaTime);

    /// Virtual cameras track their targets, then the main camera takes the live view and keeps
    /// inside the level's bounds.
    public void PlaceCameras(float gameSeconds, float realSeconds)
    {
        var main = MainCamera;
        var seconds = main is { UseRealTime: true } ? realSeconds : gameSeconds;
        for (var i = 0; i < _virtualCameras.Count; i++) _virtualCameras[i].Track(seconds);
        main?.FollowVirtualCameras(LiveVirtualCamera, seconds);
        main?.KeepInsideBounds();
    }

    // ---- registration (from the components' enable and disable hooks)

    internal void Register(Renderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        r.World = this;
        r.Sequence = ++_sequence;
        r.LayerName = null;
        _renderers.Add(r);
        _unsorted = true;
    }

    internal void Unregister(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        r.World = null;
        _renderers.Remove(r);
        if (r is SpriteRenderer { Chunk: { } chunk }) chunk.Invalidate();
        _entriesStale = true;
    }

    // From the renderers' setters.
    internal void OrderChanged(Renderer r)
    {
        _unsorted = true;
        LookChanged(r);
    }

    internal void LookChanged(Renderer r)
    {
        if (r is not SpriteRenderer { StaticTile: true } tile) return;
        if (tile.Chunk is { } chunk) chunk.Invalidate();
        // A tile that could not be chunked may be chunkable now.
        else _entriesStale = true;
    }

    internal void ChunksChanged() => _entriesStale = true;

    internal void Register(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(VirtualCamera v)
    {
        v.EnableSequence = ++_sequence;
        if (!_virtualCameras.Contains(v)) _virtualCameras.Add(v);
    }

    internal void Unregister(VirtualCamera v) => _virtualCameras.Remove(v);

    internal void RegisterEffect(ParticleEffect e)
    {
        if (!_effects.Contains(e)) _effects.Add(e);
    }

    internal void UnregisterEffect(ParticleEffect e) => _effects.Remove(e);

    void Refresh()
    {
        if (_unsorted) Sort();
        if (_entriesStale) Gather();
    }

    void Sort()
    {
        _unsorted = false;
        _entriesStale = true;
        var relayer = _knownLayerVersion != _layerVersion;
        _knownLayerVersion = _layerVersion;
        foreach (var r in _renderers)
        {
            // Sorting fields are plain data; pick up changes by comparing the name we resolved.
            if (relayer || !ReferenceEquals(r.LayerName, r.SortingLayer))
            {
                r.LayerName = r.SortingLayer;
                r.LayerIndex = SortingLayerIndex(r.SortingLayer);
            }
            r.BatchKey = TextureKey(r.BatchTexture);
        }
        // Insertion sort: stable, no allocation, and linear on the nearly sorted list of most frames.
        for (var i = 1; i < _renderers.Count; i++)
        {
            var item = _renderers[i];
            var j = i - 1;
            while (j >= 0 && Compare(_renderers[j], item) > 0)
            {
                _renderers[j + 1] = _renderers[j];
                j--;
            }
            _renderers[j + 1] = item;
        }
    }

    // ---- chunks of static tiles

    /// The draw entries in order: each renderer, but each run of chunkable tiles that follow one
    /// another in the order (one layer and order, one pixel size) split by the square each lies
    /// in. A run's tiles never overlap across squares, so drawing one square's tiles after
    /// another's shows what drawing them one by one did. Chunks whose tiles are unchanged are kept.
    void Gather()
    {
        _entriesStale = false;
        _entries.Clear();
        _oldChunks.Clear();
        _oldChunks.AddRange(_chunks);
        _chunks.Clear();
        _chunkByFirstTile.Clear();
        foreach (var chunk in _oldChunks)
        {
            _chunkByFirstTile[chunk.TileList[0]] = chunk;
            foreach (var tile in chunk.TileList) Unwatch(tile);
        }

        var runLayer = -1;
        var runOrder = 0;
        var runPixels = 0f;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is SpriteRenderer { StaticTile: true } tile && Chunkable(tile, out var cell))
            {
                var pixels = tile.Sprite!.PixelsPerUnit;
                if (_cellOrder.Count > 0 && (tile.LayerIndex != runLayer || tile.SortingOrder != runOrder || pixels != runPixels)) EndRun(runPixels);
                (runLayer, runOrder, runPixels) = (tile.LayerIndex, tile.SortingOrder, pixels);
                if (!_cells.TryGetValue(cell, out var list))
                {
                    list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
                    _cells[cell] = list;
                    _cellOrder.Add(list);
                }
                list.Add(tile);
                continue;
            }
            if (_cellOrder.Count > 0) EndRun(runPixels);
            _entries.Add(new DrawItem(r, null, WorldRect.Empty));
        }
        if (_cellOrder.Count > 0) EndRun(runPixels);

        foreach (var chunk in _oldChunks)
            if (!_chunks.Contains(chunk)) chunk.IsLive = false;
        _oldChunks.Clear();
        _chunkByFirstTile.Clear();
    }

    void EndRun(float pixelsPerUnit)
    {
        foreach (var tiles in _cellOrder)
        {
            TileChunk chunk;
            if (_chunkByFirstTile.TryGetValue(tiles[0], out var old) && old.Holds(tiles))
            {
                chunk = old;
                if (chunk.Stale) chunk.Refresh();
                _chunkByFirstTile.Remove(tiles[0]);
            }
            else chunk = new TileChunk(this, [.. tiles], pixelsPerUnit);
            foreach (var tile in chunk.TileList) Watch(tile, chunk);
            _chunks.Add(chunk);
            _entries.Add(new DrawItem(null, chunk, chunk.Bounds));
            tiles.Clear();
            _spareLists.Push(tiles);
        }
        _cells.Clear();
        _cellOrder.Clear();
    }

    static void Watch(SpriteRenderer tile, TileChunk chunk)
    {
        tile.Chunk = chunk;
        tile.Transform.Chunk = chunk;
    }

    static void Unwatch(SpriteRenderer tile)
    {
        tile.Chunk = null;
        if (tile.SceneObjectOrNull is { } o) o.Transform.Chunk = null;
    }

    /// A tile drawn plainly (its sprite's own size, unrotated, untinted, no material, pixels
    /// opaque or clear) and lying inside one square.
    static bool Chunkable(SpriteRenderer tile, out (int X, int Y) cell)
    {
        cell = default;
        if (tile.Sprite is not { HasHardEdges: true } || tile.DrawMode != SpriteDrawMode.Simple
            || tile.Color != Color.White || tile.DrawMaterial is not null)
            return false;
        var m = tile.Transform.LocalToWorld;
        if (m.M12 != 0 || m.M21 != 0 || MathF.Abs(m.M11) != 1 || MathF.Abs(m.M22) != 1) return false;
        var rect = TileChunk.TileRect(tile);
        var c = rect.Center;
        cell = ((int)MathF.Floor(c.X / TileChunk.Side), (int)MathF.Floor(c.Y / TileChunk.Side));
        var square = new WorldRect(cell.X * TileChunk.Side, cell.Y * TileChunk.Side, (cell.X + 1) * TileChunk.Side, (cell.Y + 1) * TileChunk.Side);
        return rect.Within(square);
    }

    int TextureKey(Graphics.Texture? texture)
    {
        if (texture is null) return 0;
        if (!_textureKeys.TryGetValue(texture, out var key))
        {
            key = _textureKeys.Count + 1;
            _textureKeys[texture] = key;
        }
        return key;
    }

    static int Compare(Renderer a, Renderer b)
    {
        if (a.LayerIndex != b.LayerIndex) return a.LayerIndex.CompareTo(b.LayerIndex);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.BatchKey != b.BatchKey) return a.BatchKey.CompareTo(b.BatchKey);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
