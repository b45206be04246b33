namespace Tovasko.Runtime.Content;

/// Notices changes under a content folder by comparing each file's size and write time with
/// those of the last look: a file changed, added or removed counts. Polled, so that what it
/// sees does not depend on threads or on how the system reports events.
public sealed class ContentWatcher
{
    readonly string _root;
    Dictionary<string, (long Size, DateTime Written)> _seen;

    public ContentWatcher(string root)
    {
        _root = root;
        _seen = Snapshot();
    }

    /// The files that differ from the last look (relative to the folder), and the look is
    /// taken again; empty when nothing changed.
    public IReadOnlyList<string> Changes()
    {
        var now = Snapshot();
        var changed = new List<string>();
        foreach (var (path, stamp) in now)
            if (!_seen.TryGetValue(path, out var before) || before != stamp) changed.Add(path);
        foreach (var path in _seen.Keys)
            if (!now.ContainsKey(path)) changed.Add(path);
        _seen = now;
        changed.Sort(StringComparer.Ordinal);
        return changed;
    }

    Dictionary<string, (long, DateTime)> Snapshot()
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(_root)) return files;
        try
        {
            foreach (var file in new DirectoryInfo(_root).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                // Editors write beside the file first; those are not content.
                if (file.Name.StartsWith('.') || file.Name.EndsWith('~') || file.Extension is ".swp" or ".tmp") continue;
                files[Path.GetRelativePath(_root, file.FullName)] = (file.Length, file.LastWriteTimeUtc);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that vanished mid-look: the next look sees what is left.
        }
        return files;
    }
}
