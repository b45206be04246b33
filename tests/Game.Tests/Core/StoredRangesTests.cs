using Tovasko.App;
using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Core;

/// Stored values outside their range are brought into it when the game starts, with a line in
/// the log; values inside it and keys without a range are left alone.
public sealed class StoredRangesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-ranges-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Music", 7, 1, true)]
    [InlineData("SFX", -1, 0, true)]
    [InlineData("levelAt", 999, StoredRanges.LastLevel, true)]
    [InlineData("levelAt", -3, 1, true)]
    [InlineData("levelAt", 10, 10, false)]
    [InlineData("Music", 0, 0, false)]
    [InlineData("Skip", 42, 42, false)]
    public void A_stored_value_outside_its_range_is_clamped_at_start(string key, int stored, int expected, bool logged)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), $"{{ \"{key}\": {stored} }}");

        using var engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = _dir, Seed = 1 });
        engine.Log.ToConsole = false;

        Assert.Equal(expected, engine.Settings.Get(key));
        Assert.Equal(logged, engine.Log.Lines.Any(l => l.Kind == LogKind.Error && l.Text.StartsWith($"Stored {key} was {stored}", StringComparison.Ordinal)));
        Assert.Equal(expected, new SettingsStore(_dir, new GameLog(toConsole: false)).Get(key));
    }
}
