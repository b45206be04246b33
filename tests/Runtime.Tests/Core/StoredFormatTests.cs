/*
 * Writes settings and options through their stores, or puts hand-written JSON in their place, and
 * checks the exact text or the values read back. The tests share no files, as each works in its
 * own temporary folder. A new OptionsStore is built after each rewrite of options.json, because
 * reading the file is what is being tested.
 */
namespace Tovasko.Runtime.Tests.Core;

/// The settings and options files keep their format from one version of the game to the next:
/// what an older game wrote, or a player edited by hand, reads back.
public sealed class StoredFormatTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-format-").FullName;
    readonly GameLog _log = new(toConsole: false);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Settings_are_an_indented_object_of_whole_numbers()
    {
        var store = new SettingsStore(_dir, _log);
        using (store.Batch())
        {
            store.Set("levelAt", 4);
            store.Set("Health", -2);
        }

        var text = File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)).ReplaceLineEndings("\n");
        Assert.Equal("{\n  \"levelAt\": 4,\n  \"Health\": -2\n}", text);
    }

    [Fact]
    public void Options_name_their_choices_and_read_names_numbers_and_named_numbers()
    {
        // Setting the property in the initializer is enough to write options.json: the next line
        // reads the file with no save call between.
        var options = new OptionsStore(_dir, _log) { TouchButtons = TouchButtonsMode.Always };
        Assert.Contains("\"TouchButtons\": \"Always\"", File.ReadAllText(Path.Combine(_dir, "options.json")));

        // The number 2 reads as Never, and the named number "NaN" is accepted but ends as a
        // WindowScale of 0, while MusicVolume keeps its 40.
        File.WriteAllText(Path.Combine(_dir, "options.json"), """{ "MusicVolume": 40, "TouchButtons": 2, "WindowScale": "NaN" }""");
        var numbers = new OptionsStore(_dir, _log);
        Assert.Equal((40, TouchButtonsMode.Never, 0f), (numbers.MusicVolume, numbers.TouchButtons, numbers.WindowScale));

        File.WriteAllText(Path.Combine(_dir, "options.json"), """{ "TouchButtons": "Never", "Keys": { "Jump": ["K"] } }""");
        var names = new OptionsStore(_dir, _log);
        Assert.Equal(TouchButtonsMode.Never, names.TouchButtons);
        Assert.Equal(["K"], names.KeysOf("Jump"));
    }
}
