using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.TestSupport;

/// A headless game over scenes built in code, with its own data folder that goes with it.
/// Scenes are numbered by their position, unless given as (index, builder) pairs.
public sealed class TestGame : IDisposable
{
    public TestGame(params Action<Engine>[] scenes) : this(scenes.Select((s, i) => (i, s)).ToArray()) { }

    public TestGame(params (int Index, Action<Engine> Build)[] scenes)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "tovasko-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        var list = new BuildList();
        foreach (var (index, build) in scenes) list.Add(index, $"Scene{index}", build);
        Host = GameHost.Headless(list, HeadlessHost.ForTests(DataDirectory));
        GameAnalytics.Service = null!;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory { get; }

    public TestGame Load(int index)
    {
        Host.Load(index);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// Asks for a scene load; it happens at the end of the next frame.
    public void LoadNext(int index)
    {
        Engine.Scenes.Load(index);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameAnalytics.Service = null!;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
