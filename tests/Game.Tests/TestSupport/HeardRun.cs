using Tovasko.App;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.TestSupport;

/// The shipped game with its sound written to WAV files the way `--audio-out` writes them, run
/// frame by frame; each log line is kept with the frame that wrote it, so a test can line up
/// what happened with what was heard.
public sealed class HeardRun : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("tovasko-heard-").FullName;
    int _seenLines;

    public HeardRun(int seed = 7)
    {
        Game = new ShippedGame(seed);
        AudioOut.Attach(Game.Engine, _folder);
    }

    public ShippedGame Game { get; }
    public Engine Engine => Game.Engine;

    /// Frames run so far; the next step runs frame `Frame`.
    public int Frame { get; private set; }

    public List<(int Frame, string Text)> Log { get; } = [];

    public HeardRun Load(int index, string? scriptFile = null)
    {
        if (scriptFile is not null) Game.WithScriptFile(scriptFile);
        Game.Load(index);
        return this;
    }

    /// Runs `frames` frames; `each` sees the frame just run.
    public void Step(int frames = 1, Action<int>? each = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            var lines = Engine.Log.Lines;
            for (; _seenLines < lines.Count; _seenLines++) Log.Add((Frame, lines[_seenLines].Text));
            each?.Invoke(Frame);
            Frame++;
        }
    }

    /// The first frame whose log has a line starting with `text`, from frame `from` on.
    public int LoggedAt(string text, int from = 0) =>
        Log.FirstOrDefault(l => l.Frame >= from && l.Text.StartsWith(text, StringComparison.Ordinal)) is { Text: not null } hit
            ? hit.Frame
            : throw new Xunit.Sdk.XunitException($"nothing logged '{text}' from frame {from} on");

    public List<int> AllLoggedAt(string text) =>
        Log.Where(l => l.Text.StartsWith(text, StringComparison.Ordinal)).Select(l => l.Frame).ToList();

    /// Ends the run (the files close with the engine) and reads the three files.
    public (Stem Music, Stem Effects, Stem Mix) Stems()
    {
        Engine.Dispose();
        return (Stem.Read(Path.Combine(_folder, "music.wav")), Stem.Read(Path.Combine(_folder, "effects.wav")),
            Stem.Read(Path.Combine(_folder, "mix.wav")));
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
