namespace Tovasko.Runtime;

/// Whole-file writes that a crash cannot tear: the new content goes to a temporary file, reaches
/// the disk, and then replaces the old file in one rename. A file that cannot be read is moved
/// aside as `NAME.bad`, so nothing stored is lost and play can start from defaults.
public static class AtomicFile
{
    /// Replaces `path` with what `write` puts in the stream. IO faults reach the caller.
    public static void Write(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// Moves a damaged file aside and logs why; `what` names it for the player ("Settings file").
    public static void KeepAside(string path, string what, string why, GameLog log)
    {
        var aside = path + ".bad";
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Error($"{what} {path} could not be read ({why}); kept it as {aside} and started with defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {path} could not be read ({why}) nor moved aside ({moveError.Message}); starting with defaults.");
        }
    }
}
