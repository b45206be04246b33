namespace Tovasko.Runtime.Platform;

/// The graphics quality level the menu picks, by index into named levels. The runtime only keeps
/// and reports it; a backend may follow `Changed` (for example with fewer particles).
public sealed class GraphicsQuality
{
    public static readonly IReadOnlyList<string> DefaultLevels = ["Low", "Medium", "High"];

    readonly GameLog _log;

    public GraphicsQuality(GameLog log, IReadOnlyList<string>? levels = null)
    {
        _log = log;
        Levels = levels is { Count: > 0 } ? levels : DefaultLevels;
        Level = Levels.Count - 1;
    }

    public IReadOnlyList<string> Levels { get; }

    public int Level { get; private set; }

    public string LevelName => Levels[Level];

    /// The new level and whether costly changes (anti-aliasing and the like) apply at once.
    public event Action<int, bool>? Changed;

    /// False, with a log line, for an index that names no level; the level stays.
    public bool Set(int index, bool applyExpensiveChanges)
    {
        if (index < 0 || index >= Levels.Count)
        {
            _log.Error($"Graphics quality {index} does not exist (0 to {Levels.Count - 1}: {string.Join(", ", Levels)}); it stays {LevelName}.");
            return false;
        }
        Level = index;
        _log.Info($"Graphics quality: {LevelName}");
        Changed?.Invoke(index, applyExpensiveChanges);
        return true;
    }
}
