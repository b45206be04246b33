namespace Tovasko.Runtime.Assets;

/// A fault in a content file, reported as `file:line: message` (the line counts from 1; 0 when
/// the fault is about the file as a whole, for example a missing or unreadable file).
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message, Exception? inner = null)
        : base($"{file}:{line}: {message}", inner)
    {
        File = file;
        Line = line;
        Detail = message;
    }

    public string File { get; }
    public int Line { get; }

    /// The message without the `file:line: ` prefix.
    public string Detail { get; }
}
