namespace Tovasko.Runtime.Content;

/// Content names never leave the content folder by their spelling (no `..`, no rooted paths),
/// but a link inside the folder may still point outside it. A file is read only when the path
/// it resolves to, every link followed, lies inside the resolved content folder.
public static class ContentPaths
{
    const int MaxLinks = 40;

    /// True when `path` resolves to somewhere outside `root`; `target` is where it leads.
    public static bool LeadsOutside(string root, string path, out string target)
    {
        try
        {
            var realRoot = Resolve(Path.GetFullPath(root));
            target = Resolve(Path.GetFullPath(path));
            var inside = Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar;
            return target != realRoot && !target.StartsWith(inside, StringComparison.Ordinal);
        }
        catch (IOException e)
        {
            // A link loop, or a link that cannot be read.
            target = e.Message;
            return true;
        }
    }

    /// The fault text for a file that leads outside.
    public static string Refusal(string target) => $"a link leads outside the content folder (to {target}); not read";

    // Each part of the path in turn, with a link replaced by where it finally leads.
    static string Resolve(string full, int depth = 0)
    {
        if (depth > MaxLinks) throw new IOException("too many links");
        var current = Path.GetPathRoot(full) ?? "";
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } to)
                next = Resolve(Path.GetFullPath(to.FullName), depth + 1);
            current = next;
        }
        return current;
    }
}
