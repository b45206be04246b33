/*
 * Checks that OptionsStore keeps the player's options in a file of its own and survives bad
 * content in it. Each test works in a fresh temporary folder, deleted afterwards, and proves
 * persistence by opening a second store on the same folder. Files that must be met at load are
 * written before the store is constructed.
 */
namespace Tovasko.Runtime.Tests.Storage;

public sealed class OptionsStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-options-").FullName;
    readonly GameLog _log = new(toConsole: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string FilePath => Path.Combine(_dir, OptionsStore.FileName);

    [Fact]
    public void Options_come_back_at_the_next_start_and_live_apart_from_the_settings()
    {
        // No save call follows, so the property setters themselves must write the file.
        // EffectsVolume is left out on purpose: it has to come back below as its default, 100.
        var store = new OptionsStore(_dir, _log)
        {
            MusicVolume = 40,
            Fullscreen = true,
            WindowScale = 1.5f,
            TouchButtons = TouchButtonsMode.Never,
            Window = new WindowPlacement(10, 20, 900, 500),
        };
        store.SetKeys("Jump", ["K"]);

        var again = new OptionsStore(_dir, _log);
        Assert.Equal((40, 100, true, 1.5f, TouchButtonsMode.Never), (again.MusicVolume, again.EffectsVolume, again.Fullscreen, again.WindowScale, again.TouchButtons));
        Assert.Equal(new WindowPlacement(10, 20, 900, 500), again.Window);
        Assert.Equal(["K"], again.KeysOf("Jump"));
        Assert.Null(again.KeysOf("Left"));
        Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName)));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ \"MusicVolume\": 7")]                                     // cut off
    [InlineData("null")]
    [InlineData("{ \"TouchButtons\": \"Sometimes\" }")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new OptionsStore(_dir, _log);

        Assert.Equal((100, 100, false, TouchButtonsMode.Auto), (store.MusicVolume, store.EffectsVolume, store.Fullscreen, store.TouchButtons));
        // The damaged text must survive unchanged under the .bad name, so that a player's file is
        // not lost when the defaults take over.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("kept it as"));

        store.MusicVolume = 50;                                                  // and the game goes on storing
        Assert.Equal(50, new OptionsStore(_dir, _log).MusicVolume);
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        // Loading treats the values differently: 250 becomes 100, -3 becomes 0 and a scale of 1.7
        // becomes 1.5, but a window with a negative width is dropped as a whole and reads as null.
        File.WriteAllText(FilePath, "{ \"MusicVolume\": 250, \"EffectsVolume\": -3, \"WindowScale\": 1.7, \"Window\": { \"X\": 0, \"Y\": 0, \"Width\": -5, \"Height\": 10 } }");
        var store = new OptionsStore(_dir, _log);
        Assert.Equal((100, 0, 1.5f), (store.MusicVolume, store.EffectsVolume, store.WindowScale));
        Assert.Null(store.Window);
        // The setter limits values too, not just the loading code.
        store.EffectsVolume = 130;
        Assert.Equal(100, store.EffectsVolume);
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_reported_kept_aside_and_the_options_are_saved()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "mine");
        var store = new OptionsStore(_dir, _log) { MusicVolume = 30 };
        Assert.Equal(30, store.MusicVolume);
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("it is a folder"));
        // The folder is moved with its contents, which frees the path for the real options file.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath + ".bad", "inside.txt")));
        Assert.Equal(30, new OptionsStore(_dir, _log).MusicVolume);
    }
}
