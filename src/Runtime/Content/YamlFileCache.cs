using System.Collections.Concurrent;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// The parsed YAML files of a content folder, kept while a file is unchanged (same time written
/// and length): a worker can parse files ahead of the load that needs them, and a scene loaded
/// again is not parsed again. A file's faults are kept with it and given to every reader, as a
/// fresh parse would. Safe to use from several threads; a reader of a file being parsed waits
/// for that parse.
public sealed class YamlFileCache(string contentRoot)
{
    sealed record Parsed(YamlMappingNode? Root, IReadOnlyList<ContentFault> Faults);

    sealed record Entry(DateTime Written, long Length, Lazy<Parsed> Parse);

    readonly ConcurrentDictionary<string, Entry> _files = new(StringComparer.Ordinal);

    /// The root mapping of the file, or null with its faults added (as `YamlNodes.LoadFile`).
    /// The nodes are shared between readers: read them, never change them.
    public YamlMappingNode? Load(string path, ContentFaults faults)
    {
        var parsed = Get(path);
        faults.AddRange(parsed.Faults);
        return parsed.Root;
    }

    /// Parses the file now, so that a later `Load` finds it done.
    public void Prepare(string path) => Get(path);

    Parsed Get(string path)
    {
        var (written, length) = Stamp(path);
        while (true)
        {
            if (_files.TryGetValue(path, out var known))
            {
                if (known.Written == written && known.Length == length) return known.Parse.Value;
                var fresh = New(path, written, length);
                if (_files.TryUpdate(path, fresh, known)) return fresh.Parse.Value;
            }
            else
            {
                var fresh = New(path, written, length);
                if (_files.TryAdd(path, fresh)) return fresh.Parse.Value;
            }
        }
    }

    Entry New(string path, DateTime written, long length) => new(written, length, new Lazy<Parsed>(() =>
    {
        var faults = new ContentFaults();
        var root = YamlNodes.LoadFile(path, faults, contentRoot);
        return new Parsed(root, faults.All);
    }));

    static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (default, -1);
        }
    }
}
