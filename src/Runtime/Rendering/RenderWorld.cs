namespace Tovasko.Runtime.Rendering;

/// One renderer of the draw list, with where it lands on the virtual screen.
public readonly record struct DrawItem(Renderer Renderer, WorldRect WorldBounds, ScreenRect ScreenBounds);

/// The engine's registry of enabled renderers, cameras and particle effects. Particles advance
/// with animation; cameras are placed after it. Nothing here draws: the desktop backend walks
/// `Renderers` (already in drawing order) or the draw list, and headless runs keep the same model.
public sealed class RenderWorld : IEngineModule
{
    public const string DefaultSortingLayer = "Default";

    readonly Engine _engine;
    readonly List<Renderer> _renderers = [];
    readonly List<Camera> _cameras = [];
    readonly List<VirtualCamera> _virtualCameras = [];
    readonly List<ParticleEffect> _effects = [];
    readonly List<DrawItem> _drawList = [];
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
        }
    }

    /// Enabled renderers of active objects, back to front: by sorting layer, then order; within
    /// one layer and order, grouped by texture (so they batch), then in the order they were enabled.
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            Sort();
            return _renderers;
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

    /// The renderers the camera (by default the main one) sees this frame, back to front.
    /// The list is reused: read it before the next call.
    public IReadOnlyList<DrawItem> BuildDrawList(Camera? camera = null)
    {
        _drawList.Clear();
        camera ??= MainCamera;
        if (camera is null) return _drawList;
        var view = camera.ViewRect;
        foreach (var r in Renderers)
        {
            var b = r.Bounds;
            if (view.Overlaps(b)) _drawList.Add(new DrawItem(r, b, camera.WorldToScreen(b)));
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
    void IEngineModule.SceneLoaded(Engine engine, Scene scene) => _textureKeys.Clear();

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
        r.Sequence = ++_sequence;
        r.LayerName = null;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        _renderers.Remove(r);
    }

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

    void Sort()
    {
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
