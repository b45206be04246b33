using Tovasko.App;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;

namespace Tovasko.Game.Tests.TestSupport;

/// The game as it ships: content/build.yaml and its scenes, loaded the way the app loads them,
/// with a data folder of its own. Frames are 1/60 s.
public sealed class ShippedGame : IDisposable
{
    readonly bool _ownsData;

    /// A data folder of its own, removed at the end, unless the test names one to share.
    public ShippedGame(int seed = 1, string? dataDirectory = null)
    {
        _ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tovasko-game-tests", Guid.NewGuid().ToString("N"));
        Engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = DataDirectory, Seed = seed });
        Engine.Log.ToConsole = false;
    }

    public Engine Engine { get; }
    public string DataDirectory { get; }

    /// Plays an input script (the `--input` format) from the first frame on.
    public ShippedGame WithScript(string script)
    {
        Directory.CreateDirectory(DataDirectory);
        var file = Path.Combine(DataDirectory, "script.txt");
        File.WriteAllText(file, script);
        Assert.True(InputScript.Attach(Engine, file));
        return this;
    }

    /// Plays a script of tests/scripts (by file name) from the first frame on.
    public ShippedGame WithScriptFile(string name) => WithScript(File.ReadAllText(Player.LevelOneRun.Script(name)));

    public ShippedGame Load(int index)
    {
        Engine.LoadFirstScene(new IndexOrName(index, null));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Engine.HasQuit; i++) Engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60 - 1e-3f));

    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
