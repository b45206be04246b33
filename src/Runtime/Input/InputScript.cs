using System.Globalization;
using System.Numerics;
using Tovasko.Runtime.Assets;

namespace Tovasko.Runtime.Input;

/// Scripted input (`--input FILE`): one event a line, `#` starts a comment, frames count from 0 at
/// the first frame of the run and go on across scene loads.
///
///     10 press Right      # hold a named control from frame 10
///     70 release Right
///     75 tap Jump         # press and release within that frame
///     90 click 640 360    # a pointer click at virtual-screen pixels
///     95 down 600 360     # a pointer drag: down, moves, up
///     96 move 500 360
///     97 up 400 360
///     98 place 640 360    # where the pointer rests, as a window first learns it (no move)
///     99 key K            # press and release a keyboard key (a key being chosen for a control)
///
/// Events of one frame run in file order. A recording opens with comment lines of the form
/// `# version: 1.2.0`, `# scene: 2 Level1` and `# seed: 7`; they are read into `Header`.
public sealed class InputScript : IInputSource
{
    public enum Verb
    {
        Press,
        Release,
        Tap,
        Click,
        Down,
        Move,
        Up,
        Place,
        Key,
    }

    /// What a recording's opening comments say about the run it came from; fields are null when absent.
    public sealed record ScriptHeader(string? Version, string? SceneName, int? SceneIndex, int? Seed);

    public readonly record struct Step(int Frame, Verb Verb, string? Control, Vector2 Position, int Line);

    readonly List<Step> _steps;
    int _next;

    InputScript(string file, List<Step> steps, ScriptHeader header)
    {
        File = file;
        _steps = steps;
        Header = header;
    }

    public string File { get; }
    public ScriptHeader Header { get; }
    public IReadOnlyList<Step> Steps => _steps;

    /// Steps not yet played.
    public int Remaining => _steps.Count - _next;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, "cannot read the input script: " + e.Message, e);
        }
        return Parse(path, text);
    }

    /// Reads a script; a malformed line throws `ContentException` ("file:line: what is wrong").
    public static InputScript Parse(string file, string text)
    {
        var steps = new List<Step>();
        var header = new ScriptHeader(null, null, null, null);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                if (steps.Count == 0 && string.IsNullOrWhiteSpace(line[..hash])) header = ReadHeader(header, line[(hash + 1)..]);
                line = line[..hash];
            }
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            steps.Add(ParseLine(file, i + 1, words));
        }
        // Stable: events of one frame keep their file order.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(x => x.s.Frame).ThenBy(x => x.i).Select(x => x.s).ToList();
        return new InputScript(file, ordered, header);
    }

    static ScriptHeader ReadHeader(ScriptHeader header, string comment)
    {
        var colon = comment.IndexOf(':');
        if (colon < 0) return header;
        var key = comment[..colon].Trim();
        var value = comment[(colon + 1)..].Trim();
        switch (key)
        {
            case "version": return header with { Version = value };
            case "seed":
                return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? header with { Seed = seed } : header;
            case "scene":
                var words = value.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (words.Length == 0) return header;
                int? index = int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
                var name = index is null ? value : words.Length > 1 ? words[1] : null;
                return header with { SceneIndex = index, SceneName = name };
            default: return header;
        }
    }

    static Step ParseLine(string file, int line, string[] w)
    {
        ContentException Error(string message) => new(file, line, message);

        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw Error($"a line starts with its frame number (0 or more), not '{w[0]}'");
        if (w.Length < 2)
            throw Error("the frame number needs an event after it: press, release, tap, click, down, move, up, place or key");
        var verbText = w[1].ToLowerInvariant();
        if (!Enum.TryParse<Verb>(verbText, ignoreCase: true, out var verb) || verbText.Any(char.IsDigit))
            throw Error($"unknown event '{w[1]}' (events: press, release, tap, click, down, move, up, place, key)");

        if (verb is Verb.Press or Verb.Release or Verb.Tap)
        {
            if (w.Length != 3) throw Error($"'{verbText}' takes one control name, like '{frame} {verbText} Jump'");
            if (!InputMap.IsControl(w[2]))
                throw Error($"no control named '{w[2]}' (controls: {string.Join(", ", InputMap.ControlNames)})");
            return new Step(frame, verb, w[2], default, line);
        }

        if (verb is Verb.Key)
        {
            if (w.Length != 3 || !Enum.TryParse<Key>(w[2], ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Input.Key.None || w[2].All(char.IsDigit))
                throw Error($"'key' takes one key name, like '{frame} key K'");
            return new Step(frame, verb, w[2], default, line);
        }

        if (w.Length != 4) throw Error($"'{verbText}' takes x and y in virtual-screen pixels, like '{frame} {verbText} 640 360'");
        var x = Coordinate(w[2]) ?? throw Error($"x must be a number, not '{w[2]}'");
        var y = Coordinate(w[3]) ?? throw Error($"y must be a number, not '{w[3]}'");
        return new Step(frame, verb, null, new Vector2(x, y), line);
    }

    static float? Coordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    public void Poll(InputSystem input, int frame)
    {
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            switch (s.Verb)
            {
                case Verb.Press: input.Press(s.Control!); break;
                case Verb.Release: input.Release(s.Control!); break;
                case Verb.Tap: input.Tap(s.Control!); break;
                case Verb.Click: input.Click(s.Position.X, s.Position.Y); break;
                case Verb.Down: input.PointerDown(s.Position); break;
                case Verb.Move: input.PointerMove(s.Position); break;
                case Verb.Up: input.PointerUp(s.Position); break;
                case Verb.Place: input.PointerPlace(s.Position); break;
                case Verb.Key:
                    var key = Enum.Parse<Key>(s.Control!);
                    input.KeyDown(key);
                    input.KeyUp(key);
                    break;
            }
        }
    }

    /// Loads the script and plays it on the engine's input from its next frame. A broken script is
    /// logged with its file and line and nothing is attached: false, and the caller stops.
    public static bool Attach(Engine engine, string path) => Attach(engine, path, out _);

    /// As above, handing back the script (its header names the run a recording came from).
    public static bool Attach(Engine engine, string path, out InputScript? script)
    {
        try
        {
            script = Load(path);
            engine.Input.AddSource(script);
            return true;
        }
        catch (ContentException e)
        {
            engine.Log.Error(e.Message);
            script = null;
            return false;
        }
    }
}
