namespace Tovasko.Runtime;

/// Loads scenes of the build list. A load asked for during a frame happens at the end of that
/// frame; a background load switches at the end of a later frame.
public sealed class SceneLoader
{
    readonly Engine _engine;
    SceneEntry? _pending;
    SceneLoadOperation? _background;

    internal SceneLoader(Engine engine) => _engine = engine;

    public BuildList BuildList { get; set; } = new();

    /// The scene loaded from the build list, or null before the first load.
    public Scene? Current { get; internal set; }

    public int CurrentIndex => Current?.BuildIndex ?? -1;
    public string CurrentName => Current?.Name ?? "";

    /// Loads counted since the start, so a test can see that a reload happened.
    public int LoadCount { get; internal set; }

    /// Why the last scene that failed to build did (its message as logged); null while every
    /// scene built. The app ends such a run non-zero.
    public string? BuildFailure { get; internal set; }

    public void Load(int buildIndex) => _pending = BuildList.Get(buildIndex);
    public void Load(string name) => _pending = BuildList.Get(name);
    public void Load(IndexOrName reference) => _pending = BuildList.Get(reference);

    public SceneLoadOperation LoadInBackground(int buildIndex) => StartBackground(BuildList.Get(buildIndex));
    public SceneLoadOperation LoadInBackground(string name) => StartBackground(BuildList.Get(name));

    SceneLoadOperation StartBackground(SceneEntry entry)
    {
        _background = new SceneLoadOperation(entry, _engine.Time.FrameCount);
        return _background;
    }

    internal SceneEntry? TakePending()
    {
        if (_background is { } op && _engine.Time.FrameCount > op.StartFrame && op.AllowSceneActivation)
        {
            _background = null;
            _pending ??= op.Entry;
            op.Complete();
        }
        var entry = _pending;
        _pending = null;
        return entry;
    }
}

/// A scene being loaded in the background; it switches at the end of a later frame.
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneEntry entry, int startFrame)
    {
        Entry = entry;
        StartFrame = startFrame;
    }

    internal SceneEntry Entry { get; }
    internal int StartFrame { get; }

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1 : 0.9f;

    /// While false the load waits, ready, without switching.
    public bool AllowSceneActivation { get; set; } = true;

    internal void Complete() => IsDone = true;
}
