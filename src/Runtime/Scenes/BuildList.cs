/*
 * Keeps the loadable scenes, each under a unique, non-negative index. Add takes a ready source or
 * a build delegate, which it wraps in a CodeScene. Find answers a miss with null, and Get builds
 * on it but throws SceneNotFoundException instead. IndexOrName carries the key parsed from text,
 * and Get picks the matching lookup from it.
 */
namespace Tovasko.Runtime;

/// One scene of the build list.
public sealed record SceneEntry(int Index, string Name, ISceneSource Source);

/// The scenes the game can load, by index and by name. Index 0 is where the game starts.
public sealed class BuildList
{
    /// <summary>
    /// Sorted by index, so enumeration follows the indices whatever the order of Add; gaps are
    /// allowed.
    /// </summary>
    readonly SortedDictionary<int, SceneEntry> _byIndex = [];

    public IEnumerable<SceneEntry> Entries => _byIndex.Values;
    public int Count => _byIndex.Count;

    public BuildList Add(int index, string name, ISceneSource source)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "Build indices start at 0.");
        // A duplicate leaves the first entry in place, so the message can name both scenes. Names
        // are not checked for duplicates.
        if (!_byIndex.TryAdd(index, new SceneEntry(index, name, source)))
            throw new ArgumentException($"Build index {index} is used twice ('{_byIndex[index].Name}' and '{name}').", nameof(index));
        return this;
    }

    public BuildList Add(int index, string name, Action<Engine> build) => Add(index, name, new CodeScene(build));

    public SceneEntry? Find(int index) => _byIndex.GetValueOrDefault(index);

    public SceneEntry? Find(string name)
    {
        // Case-sensitive; of two scenes sharing a name, the lower index wins.
        foreach (var e in _byIndex.Values)
            if (e.Name == name) return e;
        return null;
    }

    public SceneEntry Get(int index) => Find(index) ?? throw new SceneNotFoundException($"No scene at build index {index}.");
    public SceneEntry Get(string name) => Find(name) ?? throw new SceneNotFoundException($"No scene named '{name}' in the build list.");

    /// Accepts an index or a name, as given on the command line.
    public SceneEntry Get(IndexOrName reference) => reference.Index is { } i ? Get(i) : Get(reference.Name!);
}

public sealed class SceneNotFoundException(string message) : Exception(message);

public readonly record struct IndexOrName(int? Index, string? Name)
{
    /// <summary>
    /// Integers win: "3" becomes index 3 even if a scene is named "3", and "-1" becomes an index
    /// that Get cannot find.
    /// </summary>
    public static IndexOrName Parse(string text) =>
        int.TryParse(text, out var i) ? new IndexOrName(i, null) : new IndexOrName(null, text);

    public override string ToString() => Index?.ToString() ?? Name ?? "";
}
