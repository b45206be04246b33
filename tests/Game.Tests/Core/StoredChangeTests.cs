using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Core;

/// Each change of the stored game that belongs together reaches the disk in one replace. The
/// first write that lands during the change blocks every later one, as a kill after it would:
/// the file must then hold all of the change or none of it, never a torn pair.
public sealed class StoredChangeTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    const int Level1 = 2;

    static readonly string[] Keys = [SettingsKeys.Health, SettingsKeys.Hearts, SettingsKeys.LevelAt, SettingsKeys.Ressurection];

    public static TheoryData<string> Changes => ["first start", "wash", "fresh hearts", "level exit", "death reload", "HUD main menu"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_several_keys_is_all_or_nothing_on_disk(string change)
    {
        var settings = _game.Engine.Settings;
        var path = settings.FilePath!;
        Action? blocked = null;
        void BlockLaterWrites() => blocked ??= () => Directory.CreateDirectory(path + ".tmp");

        Dictionary<string, int> before;
        if (change == "first start")
        {
            before = Snapshot(settings.All);
            settings.Saved += () => { BlockLaterWrites(); blocked!(); };
            _game.Load(Level1);
            _game.Step(3);
        }
        else
        {
            _game.Load(Level1);
            Assert.True(_game.StepUntil(() => _game.Engine.FindFirst<PlayerController>() is { } p && settings.Has(SettingsKeys.Ressurection), 900));
            using (settings.Batch()) { settings.Set(SettingsKeys.Health, 2); settings.Set(SettingsKeys.Hearts, 3); }
            before = Snapshot(settings.All);
            settings.Saved += () => { BlockLaterWrites(); blocked!(); };
            var player = _game.Engine.FindFirst<PlayerController>()!;
            switch (change)
            {
                case "wash": player.WashHands(); break;
                case "fresh hearts": GameManager.Instance!.RandomHeartsGenerator(); break;
                case "level exit": player.StartRoutine(player.LoadNextStage()); break;
                case "death reload": player.ReloadScene(); break;
                case "HUD main menu": _game.Engine.AllComponents.OfType<InGameUI>().Single().MainMenuButton(); break;
            }
        }
        var after = Snapshot(settings.All);
        Assert.NotEqual(Pick(before), Pick(after));

        var onDisk = Pick(Snapshot(new SettingsStore(Path.GetDirectoryName(path)!, new GameLog(toConsole: false)).All));
        Assert.True(onDisk == Pick(before) || onDisk == Pick(after),
            $"{change}: on disk {onDisk}, before {Pick(before)}, after {Pick(after)}");
    }

    static Dictionary<string, int> Snapshot(IReadOnlyDictionary<string, int> all) => all.ToDictionary();

    // The keys a change touches, as text that compares whole.
    static string Pick(Dictionary<string, int> values) =>
        string.Join(", ", Keys.Select(k => values.TryGetValue(k, out var v) ? $"{k}={v}" : $"{k} absent"));
}
