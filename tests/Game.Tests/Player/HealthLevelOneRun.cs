using System.Text.Json;
using Tovasko.App;

namespace Tovasko.Game.Tests.Player;

/// Runs the real game headless on level 1 with an input script from tests/scripts, as CI does
/// from the command line, and reads back the run report, the settings file and the log.
public sealed class LevelOneRun : IDisposable
{
    public const int Level1 = 2;

    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-level1-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static string Script(string name) => Tovasko.App.GameSetup.RepositoryRoot() is { } repo
        ? Path.Combine(repo, "tests", "scripts", name)
        : throw new FileNotFoundException($"No checkout above {AppContext.BaseDirectory} to find the script {name} in.");

    /// Runs `frames` frames from a fresh data folder. The report's settings are those of the last
    /// frame; the settings file is what is left after quitting (which forgets "Ressurection").
    public (int Scene, Dictionary<string, int> Settings, Dictionary<string, int> File, string Log) Run(string script, int frames)
    {
        foreach (var f in Directory.GetFiles(_dir)) System.IO.File.Delete(f);
        var report = Path.Combine(_dir, "report.json");
        var code = Program.Main(["--headless", "--scene", Level1.ToString(), "--frames", frames.ToString(), "--seed", "7",
            "--input", Script(script), "--data-dir", _dir, "--report", report]);
        Assert.Equal(0, code);

        using var json = JsonDocument.Parse(System.IO.File.ReadAllText(report));
        var scene = json.RootElement.GetProperty("sceneIndex").GetInt32();
        var last = json.RootElement.GetProperty("settings").Deserialize<Dictionary<string, int>>()!;
        var file = JsonSerializer.Deserialize<Dictionary<string, int>>(System.IO.File.ReadAllText(Path.Combine(_dir, "settings.json")))!;
        return (scene, last, file, System.IO.File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }
}
