namespace Tovasko.Runtime;

public enum LogKind
{
    Info,
    Error,
}

public readonly record struct LogLine(LogKind Kind, string Text)
{
    public override string ToString() => Kind == LogKind.Error ? "ERROR " + Text : Text;
}

/// Plain lines, ordinary or error, to the console and to `log.txt`; the latest lines of this run
/// stay readable in memory for tests and reports (the file keeps them all). A log file that
/// cannot be made or written (a read-only folder, a full disk) costs one error line, and the log
/// goes on in memory and on the console.
public sealed class GameLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";

    /// Lines kept in memory; older ones drop out, so a line logged every step cannot grow the
    /// game's memory without end.
    public const int MemoryLines = 20_000;

    readonly List<LogLine> _lines = [];
    readonly object _gate = new();
    StreamWriter? _file;

    public GameLog(bool toConsole = true) => ToConsole = toConsole;

    public bool ToConsole { get; set; }

    /// Every line, after it was kept (a soak run counts the errors).
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public string? FilePath { get; private set; }

    /// Starts writing to `log.txt` in the folder; the previous run's log is kept as `log.prev.txt`,
    /// so the run that went wrong can still be read after the game was started again.
    public void WriteTo(string directory)
    {
        lock (_gate)
        {
            CloseFile();
            try
            {
                FilePath = Path.Combine(directory, FileName);
                Directory.CreateDirectory(directory);
                if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(directory, PreviousFileName), overwrite: true);
                _file = new StreamWriter(FilePath, append: false) { AutoFlush = true };
                foreach (var line in _lines) _file.WriteLine(line.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                FileFailed(e);
            }
        }
    }

    public void Info(string text) => Write(new LogLine(LogKind.Info, text));

    public void Error(string text) => Write(new LogLine(LogKind.Error, text));

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _lines)
                if (l.Text == text) return true;
        return false;
    }

    void Write(LogLine line)
    {
        lock (_gate)
        {
            Keep(line);
            try
            {
                _file?.WriteLine(line.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                CloseFile();
                FileFailed(e);
            }
        }
        ToConsoleIfOn(line);
        LineWritten?.Invoke(line);
    }

    void Keep(LogLine line)
    {
        if (_lines.Count >= MemoryLines) _lines.RemoveRange(0, MemoryLines / 4);
        _lines.Add(line);
    }

    void ToConsoleIfOn(LogLine line)
    {
        if (!ToConsole) return;
        try
        {
            if (line.Kind == LogKind.Error) Console.Error.WriteLine(line.ToString());
            else Console.WriteLine(line.Text);
        }
        catch (IOException)
        {
            // A console that went away (a closed pipe) leaves the memory lines.
        }
    }

    // Called under the lock, with the file closed.
    void FileFailed(Exception e)
    {
        var line = new LogLine(LogKind.Error, $"Could not write the log file {FilePath} ({e.Message}); logging to the console only.");
        Keep(line);
        ToConsoleIfOn(line);
    }

    void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
