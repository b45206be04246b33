using Tovasko.App;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// The engine as the game builds it, on the shipped content (or a generated copy), with a data folder of its own
/// that goes away with it. The console log is off so it does not break into the table; the
/// log file is written as in the game.
sealed class BenchEngine : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovasko-frame-bench", Guid.NewGuid().ToString("N"));

    public BenchEngine(bool headless, string? contentDirectory = null)
    {
        Engine = GameSetup.CreateEngine(new AppOptions { Headless = headless, DataDirectory = _data, Seed = 1, ContentDirectory = contentDirectory });
        Engine.Log.ToConsole = false;
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
