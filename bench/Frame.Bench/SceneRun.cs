using System.Diagnostics;
using System.Reflection;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Frame.Bench;

/// The bookkeeping of one scene's run, the same for the headless loop and the window: warm-up
/// frames, then measured frames with their times, allocation and collections. The host calls
/// `AfterFrame` after every frame; nothing it does between measured frames allocates.
sealed class SceneRun
{
    /// A running row whose title card never hands over gives up warming up after this many more frames.
    const int MaxExtraWarmUp = 1200;

    // The physics world counts what the library allocates inside its steps and queries; found by
    // name, so the same bench also runs on builds from before the counter (no split then).
    static readonly PropertyInfo? CountLibraryBytes = typeof(PhysicsWorld).GetProperty("CountLibraryBytes");
    static readonly PropertyInfo? LibraryBytes = typeof(PhysicsWorld).GetProperty("LibraryBytes");

    readonly Engine _engine;
    readonly BenchOptions _options;
    readonly RunRight _right;
    readonly Samples _frame;
    readonly Samples _engineOnly;
    readonly Samples _bytes;
    long _bytesBefore;
    SceneWatch? _watch;
    int _measureFrom = -1;
    long _bytesAtStart, _bytesAtEnd;
    long? _libraryAtStart, _libraryAtEnd;
    int _gen0AtStart, _gen0AtEnd;
    string _sceneAtStart = "";
    float? _playerXAtStart, _playerXAtEnd;
    int _errorsAtStart;
    bool _stoppedEarly;
    double _cpuAtStart, _cpuAtEnd, _mainCpuAtStart, _mainCpuAtEnd;

    public SceneRun(Engine engine, BenchOptions options, bool holdRight)
    {
        _engine = engine;
        _options = options;
        _right = new RunRight(holdRight);
        _frame = new Samples(options.MeasuredFrames);
        _engineOnly = new Samples(options.MeasuredFrames);
        _bytes = new Samples(options.MeasuredFrames);
    }

    public bool Measuring => _measureFrom >= 0;
    public bool Done { get; private set; }
    public bool HasPlayer { get; private set; }

    /// After the first scene was loaded, before the first frame.
    public void Loaded()
    {
        _watch = new SceneWatch(_engine);
        HasPlayer = PlayerController.Probe(_engine) is not null;
    }

    /// `frameMicros` is the whole frame, `engineMicros` the engine's own part (the same headless).
    public void AfterFrame(int framesRun, double frameMicros, double engineMicros)
    {
        if (Done) return;
        if (Measuring)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            _frame.Add(frameMicros);
            _engineOnly.Add(engineMicros);
            _bytes.Add(bytes - _bytesBefore);
            _bytesBefore = bytes;
            _watch!.AfterFrame(framesRun);
            if (_frame.Count >= _options.MeasuredFrames) Finish();
            return;
        }
        _watch!.AfterFrame(framesRun);
        _right.AfterFrame(_engine, framesRun);
        var warm = framesRun >= _options.WarmUpFrames;
        var ready = !_right.Enabled || _right.Pressed || framesRun >= _options.WarmUpFrames + MaxExtraWarmUp;
        if (warm && ready) Begin(framesRun);
    }

    /// The run stopped early (the game quit).
    public void Stopped()
    {
        if (Done) return;
        _stoppedEarly = true;
        Finish();
    }

    void Begin(int framesRun)
    {
        _measureFrom = framesRun;
        _sceneAtStart = _engine.Scenes.CurrentName;
        _playerXAtStart = PlayerController.Probe(_engine)?.Position.X;
        _errorsAtStart = CountErrors();
        // A clean heap, so the collections counted belong to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _gen0AtStart = GC.CollectionCount(0);
        if (_engine.GetModule<PhysicsWorld>() is { } physics && CountLibraryBytes is not null) CountLibraryBytes.SetValue(physics, true);
        _libraryAtStart = LibraryBytesNow();
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _bytesBefore = _bytesAtStart;
        // The host calls this on the thread that runs the loop, which is the main thread.
        _mainCpuAtStart = CpuClock.ThreadMillis();
        _cpuAtStart = CpuClock.ProcessMillis();
    }

    void Finish()
    {
        _cpuAtEnd = CpuClock.ProcessMillis();
        _mainCpuAtEnd = CpuClock.ThreadMillis();
        _bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _libraryAtEnd = LibraryBytesNow();
        _gen0AtEnd = GC.CollectionCount(0);
        _playerXAtEnd = PlayerController.Probe(_engine)?.Position.X;
        Done = true;
    }

    long? LibraryBytesNow() =>
        _engine.GetModule<PhysicsWorld>() is { } physics && LibraryBytes?.GetValue(physics) is long bytes ? bytes : null;

    int CountErrors()
    {
        var n = 0;
        foreach (var line in _engine.Log.Lines)
            if (line.Kind == LogKind.Error) n++;
        return n;
    }

    public SceneResult Result(SceneEntry entry, bool window)
    {
        var frames = _frame.Count;
        var bytes = frames == 0 ? double.NaN : (_bytesAtEnd - _bytesAtStart) / (double)frames;
        var library = frames > 0 && _libraryAtStart is { } l0 && _libraryAtEnd is { } l1 && l1 >= l0 ? (l1 - l0) / (double)frames : double.NaN;
        return new SceneResult(entry.Index, entry.Name, _right.Enabled ? "Right held" : "still", frames,
            _frame.Median, _frame.P95, _frame.Max, bytes, library, _bytes.Median, _gen0AtEnd - _gen0AtStart, Note(entry), HasPlayer,
            window ? _engineOnly.Median : null, window ? _engineOnly.P95 : null,
            window ? (_mainCpuAtEnd - _mainCpuAtStart) / frames : null,
            window ? (_cpuAtEnd - _cpuAtStart - (_mainCpuAtEnd - _mainCpuAtStart)) / frames : null);
    }

    string Note(SceneEntry entry)
    {
        var notes = new List<string>();
        if (!Measuring) notes.Add("never reached the measured frames");
        foreach (var (frame, scene) in _watch?.Loads ?? [])
            notes.Add(frame <= _measureFrom || _measureFrom < 0
                ? $"loaded {scene} by itself at frame {frame}"
                : $"loaded {scene} by itself at measured frame {frame - _measureFrom}");
        if (Measuring && _sceneAtStart != entry.Name) notes.Add($"measured {_sceneAtStart}");
        if (_right.Enabled)
        {
            if (!_right.Pressed) notes.Add("title card never handed over; Right not pressed");
            else if (_right.PressedAtFrame > _options.WarmUpFrames) notes.Add($"Right from frame {_right.PressedAtFrame}, warm-up extended");
            else notes.Add($"Right from frame {_right.PressedAtFrame}");
            if (_playerXAtStart is { } x0 && _playerXAtEnd is { } x1) notes.Add($"player x {x0:0.#} → {x1:0.#}");
        }
        if (_stoppedEarly) notes.Add("the game quit");
        else if (_engine.Time.TimeScale == 0) notes.Add("time frozen at the end");
        var errors = CountErrors() - _errorsAtStart;
        if (errors > 0) notes.Add($"{errors} log errors while measured");
        if (Measuring && _frame.Count < _options.MeasuredFrames) notes.Add($"only {_frame.Count} frames");
        return string.Join("; ", notes);
    }
}
