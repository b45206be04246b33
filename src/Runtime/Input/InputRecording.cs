using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tovasko.Runtime.Input;

/// Writes the input of a run as an input script that `--input` plays back: one line per
/// control change and pointer event, frames counted from the recording's first frame. A press
/// and release of one control in one frame become a `tap`, a down and up at one place a `click`.
/// Lines reach the file as they come, so a run that crashes still leaves its input behind.
public sealed class InputRecording : IInputRecorder, IDisposable
{
    readonly StreamWriter _writer;
    readonly int _firstFrame;
    string? _pending;      // a press or pointer down, kept one event to see if it becomes a tap or click
    int _pendingFrame;
    string? _pendingControl;
    Vector2 _pendingPosition;

    /// Opens `path` for writing (its folder is made) and writes the header; `firstFrame` is the
    /// engine frame (from 0) that becomes frame 0 of the script.
    public InputRecording(string path, int firstFrame, string version, int sceneIndex, string sceneName, int seed)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        File = path;
        _firstFrame = firstFrame;
        _writer.WriteLine("# Tovasko Adventure input recording");
        _writer.WriteLine($"# version: {version}");
        _writer.WriteLine($"# scene: {sceneIndex} {sceneName}");
        _writer.WriteLine($"# seed: {seed.ToString(CultureInfo.InvariantCulture)}");
        _writer.WriteLine("# frames of 1/60 s; play it back with --input");
    }

    public string File { get; }

    /// Events written so far.
    public int Events { get; private set; }

    public void Control(int frame, string control, bool down)
    {
        frame -= _firstFrame;
        if (frame < 0) return;
        if (!down && _pending is "press" && _pendingFrame == frame && _pendingControl == control)
        {
            _pending = null;
            Write($"{frame} tap {control}");
            return;
        }
        Flush();
        if (down)
        {
            (_pending, _pendingFrame, _pendingControl) = ("press", frame, control);
            return;
        }
        Write($"{frame} release {control}");
    }

    public void Pointer(int frame, InputScript.Verb verb, Vector2 position)
    {
        frame -= _firstFrame;
        if (frame < 0) return;
        if (verb == InputScript.Verb.Up && _pending is "down" && _pendingFrame == frame && _pendingPosition == position)
        {
            _pending = null;
            Write($"{frame} click {Number(position.X)} {Number(position.Y)}");
            return;
        }
        Flush();
        if (verb == InputScript.Verb.Down)
        {
            (_pending, _pendingFrame, _pendingPosition) = ("down", frame, position);
            return;
        }
        Write($"{frame} {verb.ToString().ToLowerInvariant()} {Number(position.X)} {Number(position.Y)}");
    }

    public void KeyCaptured(int frame, Key key)
    {
        frame -= _firstFrame;
        if (frame < 0) return;
        Flush();
        Write($"{frame} key {key}");
    }

    void Flush()
    {
        if (_pending is null) return;
        Write(_pending == "press"
            ? $"{_pendingFrame} press {_pendingControl}"
            : $"{_pendingFrame} down {Number(_pendingPosition.X)} {Number(_pendingPosition.Y)}");
        _pending = null;
    }

    void Write(string line)
    {
        _writer.WriteLine(line);
        Events++;
    }

    // "R" keeps every bit of the float, so a replayed pointer lands exactly where it was.
    static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// Ends the file with the number of frames it covers, up to the engine frame (from 0) that
    /// would come next, so a replay knows how long to run (`--frames`).
    public void Finish(int nextFrame)
    {
        Flush();
        _writer.WriteLine($"# end: {Math.Max(0, nextFrame - _firstFrame).ToString(CultureInfo.InvariantCulture)} frames");
        Dispose();
    }

    public void Dispose()
    {
        Flush();
        _writer.Dispose();
    }
}
