namespace Tovasko.Runtime;

/// Runs an engine with a fixed frame time and no devices: what tests and `--headless` use.
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(BuildList? buildList = null, EngineOptions? options = null, float frameSeconds = DefaultFrameSeconds)
    {
        Engine = new Engine(options ?? ForTests());
        if (buildList is not null) Engine.Scenes.BuildList = buildList;
        FrameSeconds = frameSeconds;
    }

    /// Quiet, deterministic and strict: a fault in a hook fails the test.
    public static EngineOptions ForTests(string? dataDirectory = null, int seed = 1) =>
        new() { DataDirectory = dataDirectory, Seed = seed, LogToConsole = false, ThrowHookFaults = true };

    public Engine Engine { get; }
    public float FrameSeconds { get; set; }

    /// Frames run by this host.
    public int Frames { get; private set; }

    public void Load(int buildIndex) => Engine.LoadFirstScene(new IndexOrName(buildIndex, null));
    public void Load(string name) => Engine.LoadFirstScene(new IndexOrName(null, name));
    public void Load(IndexOrName reference) => Engine.LoadFirstScene(reference);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Engine.HasQuit; i++)
        {
            Engine.RunFrame(FrameSeconds);
            Frames++;
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// Steps until the condition holds; false if it did not within `maxFrames`.
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
