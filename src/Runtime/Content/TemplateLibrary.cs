namespace Tovasko.Runtime.Content;

/// Templates by name (`enemies/virus` is content/templates/enemies/virus.yaml): detached object
/// trees that scenes copy and game code spawns with `Instantiate`. Each file is read once; its
/// faults are reported to the first file that uses it. A template may hold copies of other
/// templates, but not of itself.
public sealed class TemplateLibrary(ContentFolder content)
{
    sealed class Entry
    {
        public SceneObject? Root;
        public bool Building;
        public readonly ContentFaults Faults = new();
    }

    readonly Dictionary<string, Entry> _loaded = new(StringComparer.Ordinal);
    readonly List<string> _chain = [];
    readonly object _gate = new();

    public IReadOnlyList<string> Names => content.List(ContentFolder.TemplateFolder, ".yaml");

    public SceneObject? Get(string name, string fromFile, int fromLine, ContentFaults faults)
    {
        if (name.EndsWith(".yaml", StringComparison.Ordinal)) name = name[..^5];
        if (!ContentFolder.IsSafeName(name))
        {
            faults.Add(fromFile, fromLine, $"template name '{name}' must be a path inside the content folder, e.g. enemies/virus");
            return null;
        }
        lock (_gate)
        {
            if (_loaded.TryGetValue(name, out var known))
            {
                if (known.Building)
                {
                    faults.Add(fromFile, fromLine, $"template '{name}' contains itself ({string.Join(" > ", _chain.SkipWhile(n => n != name))} > {name})");
                    return null;
                }
                if (known.Root is null) faults.Add(fromFile, fromLine, MissingMessage(name));
                return known.Root;
            }
            var path = content.TemplatePath(name);
            var entry = new Entry();
            _loaded[name] = entry;
            if (!File.Exists(path))
            {
                faults.Add(fromFile, fromLine, MissingMessage(name));
                return null;
            }
            entry.Building = true;
            _chain.Add(name);
            ObjectBuilder? builder = null;
            try
            {
                var map = content.Files.Load(path, entry.Faults);
                if (map is not null)
                {
                    builder = new ObjectBuilder(content, path, entry.Faults);
                    entry.Root = builder.AddRoot(map);
                }
            }
            finally
            {
                entry.Building = false;
                _chain.RemoveAt(_chain.Count - 1);
            }
            // Fields last: they may name this template itself (a spawner that copies itself).
            builder?.Finish();
            faults.AddRange(entry.Faults.All);
            return entry.Root;
        }
    }

    string MissingMessage(string name) => $"missing template '{name}' (looked for {content.TemplatePath(name)})";
}
