namespace Tovasko.Runtime;

/// Whole-file writes that a crash cannot tear: the new content goes to a temporary file, reaches
/// the disk, and then replaces the old file in one rename, after which the folder is flushed so
/// the rename survives a power cut too. A file that cannot be read is moved aside as `NAME.bad`,
/// so nothing stored is lost and play can start from defaults.
public static class AtomicFile
{
    /// Replaces `path` with what `write` puts in the stream. IO faults reach the caller, and the
    /// file on disk is then as it was.
    public static void Write(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A disk that filled up mid-write leaves a partial temporary file; it is no use.
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) FolderSync.Flush(folder);
    }

    /// Moves a damaged file (or a folder standing where the file belongs) aside and logs why;
    /// `what` names it for the player ("Settings file").
    public static void KeepAside(string path, string what, string why, GameLog log)
    {
        try
        {
            string aside;
            if (Directory.Exists(path))
            {
                aside = FreeName(path + ".bad");
                Directory.Move(path, aside);
            }
            else
            {
                aside = Directory.Exists(path + ".bad") ? FreeName(path + ".bad") : path + ".bad";
                File.Move(path, aside, overwrite: true);
            }
            log.Error($"{what} {path} could not be read ({why}); kept it as {aside} and started with defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {path} could not be read ({why}) nor moved aside ({moveError.Message}); starting with defaults.");
        }
    }

    // A folder cannot replace what is there, so it takes the first name not in use.
    static string FreeName(string name)
    {
        if (!Path.Exists(name)) return name;
        for (var i = 2; ; i++)
            if (!Path.Exists($"{name}.{i}")) return $"{name}.{i}";
    }
}
