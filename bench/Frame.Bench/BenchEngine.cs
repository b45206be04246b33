using Tovasko.App;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// The engine as the game builds it, on the shipped content (or a generated copy), with a data folder of its own
/// that goes away with it. The console log is off so it does not break into the table; the
/// log file is written as in the game.
sealed class BenchEngine : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovasko-frame-bench", Guid.NewGuid().ToString("N"));

    /// `asStarted`: with the options the game's command line gives (whatever the game does at
    /// start-up besides building the engine, such as reading its content ahead).
    public BenchEngine(bool headless, string? contentDirectory = null, bool asStarted = false)
    {
        var options = asStarted ? AppOptions.Parse(headless ? ["--headless"] : []) : new AppOptions { Headless = headless };
        Engine = GameSetup.CreateEngine(options with { DataDirectory = _data, Seed = 1, ContentDirectory = contentDirectory });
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
