namespace Tovasko.Runtime;

/// One file of the data folder that a store replaces whole at every change. A data folder the
/// game cannot write (read-only, a file in its place, a full disk) must not stop play: a failed
/// write is logged once, the store keeps its values in memory and writes again at its next
/// change, and the file on disk stays as it was.
public sealed class StoredFile(string path, string what, GameLog log)
{
    bool _failing;

    public string Path => path;

    /// A change is not on disk yet: the last write failed.
    public bool Unsaved { get; private set; }

    /// After each replace of the file reached the disk.
    public event Action? Saved;

    /// The file's text, or null when there is none. A folder standing where the file belongs is
    /// kept aside like a damaged file.
    public string? ReadText()
    {
        try
        {
            if (Directory.Exists(path))
            {
                KeepAside("it is a folder");
                return null;
            }
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(e.Message);
            return null;
        }
    }

    /// Moves the damaged file aside, so nothing stored is lost and play starts from defaults.
    public void KeepAside(string why) => AtomicFile.KeepAside(path, what, why, log);

    /// Replaces the file; false (logged on the first failure of a run of them) when it could not.
    public bool Write(Action<Stream> write)
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            AtomicFile.Write(path, write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unsaved = true;
            if (!_failing) log.Error($"Could not save the {what.ToLowerInvariant()} {path} ({e.Message}); keeping the changes in memory and trying again at the next change.");
            _failing = true;
            return false;
        }
        Unsaved = false;
        if (_failing) log.Info($"The {what.ToLowerInvariant()} {path} is saved again.");
        _failing = false;
        Saved?.Invoke();
        return true;
    }
}
