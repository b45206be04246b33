/*
 * Turns a controller name into a parsed controller, keeping the result, even a null one, in a
 * dictionary under one lock. A request cleans and checks the name, then parses the file on a miss
 * or answers from the dictionary.
 */
using Tovasko.Runtime.Animation;

namespace Tovasko.Runtime.Content;

/// Animation controllers by name (`player` is content/animation/player.anim.yaml), each read
/// once; the faults of a file are reported to the first file that uses it.
public sealed class ControllerLibrary(ContentFolder content)
{
    readonly Dictionary<string, (AnimatorController? Controller, ContentFaults Faults)> _loaded = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public IReadOnlyList<string> Names => content.List(ContentFolder.AnimationFolder, ContentFolder.ControllerExtension);

    public AnimatorController? Get(string name, string fromFile, int fromLine, ContentFaults faults)
    {
        // Both spellings share one entry: `player.anim.yaml` is cut to `player` before the check
        // and the lookup.
        if (name.EndsWith(ContentFolder.ControllerExtension, StringComparison.Ordinal)) name = name[..^ContentFolder.ControllerExtension.Length];
        if (!ContentFolder.IsSafeName(name))
        {
            faults.Add(fromFile, fromLine, $"controller name '{name}' must be a path inside the content folder, e.g. player or enemies/virus");
            return null;
        }
        // Held through reading and parsing, so a second caller for the same name waits and finds
        // the entry.
        lock (_gate)
        {
            if (!_loaded.TryGetValue(name, out var entry))
            {
                var path = content.ControllerPath(name);
                var own = new ContentFaults();
                var controller = File.Exists(path) && content.Files.Load(path, own) is { } root ? ControllerFile.Parse(name, path, root, content.Assets, own) : null;
                entry = (controller, own);
                // Stored even when null, so a missing file is not parsed again, yet each later
                // request that still finds no file adds its own fault.
                _loaded[name] = entry;
                if (!File.Exists(path))
                {
                    faults.Add(fromFile, fromLine, $"missing animation controller '{name}' (looked for {path})");
                    return null;
                }
                // Later callers get the stored controller, or null, without these faults.
                faults.AddRange(own.All);
            }
            else if (entry.Controller is null && !File.Exists(content.ControllerPath(name)))
                faults.Add(fromFile, fromLine, $"missing animation controller '{name}' (looked for {content.ControllerPath(name)})");
            return entry.Controller;
        }
    }
}
