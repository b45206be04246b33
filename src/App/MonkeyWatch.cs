using Tovasko.Runtime;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// What a soak run counts, frame by frame: exceptions the game let out (caught by the engine
/// or escaping a frame), error lines of the log, scene loads, the player's deaths and the
/// largest managed heap seen.
public sealed class MonkeyWatch
{
    const int HeapSampleFrames = 30;

    int _hookFaultsBefore;
    int _loadsBefore;
    bool _playerAlive;
    Engine? _engine;

    /// With `--monkey SEED`: random input on the engine and a watch over it; otherwise null.
    public static MonkeyWatch? Attach(Engine engine, AppOptions options)
    {
        if (options.MonkeySeed is not { } seed) return null;
        engine.Input.AddSource(new Monkey(seed));
        var watch = new MonkeyWatch { Seed = seed };
        watch.Watch(engine);
        return watch;
    }

    /// Logs what the run ran into; the exit code is 1 when the game let an exception out.
    public int End(Engine engine)
    {
        Unwatch();
        SampleHeap();
        var line = $"Monkey {Seed}: {Frames} frames, {Exceptions} exceptions, {ErrorLines} error lines, {SceneLoads} scene loads, {Deaths} deaths, peak heap {PeakHeapBytes / 1048576.0:F1} MB";
        if (Exceptions > 0) engine.Log.Error(line + "; first: " + FirstException);
        else engine.Log.Info(line);
        return Exceptions > 0 ? 1 : 0;
    }

    public int Seed { get; init; }
    public long Frames { get; private set; }
    public int Exceptions { get; private set; }
    public int ErrorLines { get; private set; }
    public int SceneLoads { get; private set; }
    public int Deaths { get; private set; }
    public long PeakHeapBytes { get; private set; }

    public string? FirstErrorLine { get; private set; }

    readonly Dictionary<string, int> _errorKinds = new(StringComparer.Ordinal);

    /// Error lines by their first line of text (the first 50 kinds seen).
    public IReadOnlyDictionary<string, int> ErrorKinds => _errorKinds;

    /// The first exception text, to say where to look.
    public string? FirstException { get; private set; }

    /// Starts watching an engine (a soak may run several, one after another).
    public void Watch(Engine engine)
    {
        _engine = engine;
        _hookFaultsBefore = engine.HookFaults;
        _loadsBefore = engine.Scenes.LoadCount;
        _playerAlive = false;
        engine.Log.LineWritten += OnLine;
    }

    public void Unwatch()
    {
        if (_engine is null) return;
        Collect(_engine);
        _engine.Log.LineWritten -= OnLine;
        _engine = null;
    }

    void OnLine(LogLine line)
    {
        if (line.Kind != LogKind.Error) return;
        ErrorLines++;
        var first = line.Text.Split('\n')[0];
        FirstErrorLine ??= first;
        if (_errorKinds.Count < 50 || _errorKinds.ContainsKey(first)) _errorKinds[first] = _errorKinds.GetValueOrDefault(first) + 1;
        if (line.Text.Contains(" failed in ", StringComparison.Ordinal) && FirstException is null)
            FirstException = line.Text.Split('\n')[0];
    }

    /// After each frame.
    public void OnFrame(Engine engine)
    {
        Frames++;
        Collect(engine);
        if (RunReport.PlayerProbe?.Invoke(engine) is { } p)
        {
            if (_playerAlive && p.Health <= 0) Deaths++;
            _playerAlive = p.Health > 0;
        }
        else _playerAlive = false;
        if (Frames % HeapSampleFrames == 0) SampleHeap();
    }

    /// An exception that escaped a frame.
    public void OnEscaped(Exception e)
    {
        Exceptions++;
        FirstException ??= $"{e.GetType().Name}: {e.Message}";
    }

    public void SampleHeap() => PeakHeapBytes = Math.Max(PeakHeapBytes, GC.GetTotalMemory(forceFullCollection: false));

    void Collect(Engine engine)
    {
        Exceptions += engine.HookFaults - _hookFaultsBefore;
        _hookFaultsBefore = engine.HookFaults;
        SceneLoads += engine.Scenes.LoadCount - _loadsBefore;
        _loadsBefore = engine.Scenes.LoadCount;
    }

    public RunReport.MonkeyReport Report() =>
        new(Seed, Frames, Exceptions, ErrorLines, SceneLoads, Deaths, PeakHeapBytes, FirstException);
}
