/*
 * Checks the integer key store behind SettingsStore: presence of keys, immediate saving and
 * recovery from a damaged file. Each test has its own temporary folder and opens another store on
 * it to see what really reached the disk.
 */
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-settings-").FullName;
    readonly GameLog _log = new(toConsole: false);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void An_absent_key_and_a_stored_zero_are_different()
    {
        var store = new SettingsStore(_dir, _log);
        Assert.False(store.Has("Music"));
        // The second argument is a fallback for a missing key. Once 0 is stored, Get must return 0
        // and not the 7, so a zero cannot stand for absence.
        Assert.Equal(7, store.Get("Music", 7));

        store.Set("Music", 0);
        Assert.True(store.Has("Music"));
        Assert.Equal(0, store.Get("Music", 7));

        store.Delete("Music");
        Assert.False(store.Has("Music"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_no_temporary_file_is_left()
    {
        var store = new SettingsStore(_dir, _log);
        store.Set("levelAt", 4);
        store.Set("Health", -2);
        store.Delete("Health");

        var reopened = new SettingsStore(_dir, _log);
        Assert.Equal(4, reopened.Get("levelAt"));
        Assert.False(reopened.Has("Health"));
        // The whole listing is compared, so a leftover temporary file would fail here. The log's
        // own file is left out because it may share the folder.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName).Where(f => f != GameLog.FileName));

        reopened.DeleteAll();
        Assert.Empty(new SettingsStore(_dir, _log).All);
    }

    /// <summary>
    /// The cases cover text cut short, a value of the wrong type, a root that is not an object, a
    /// bare null and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelAt\": 3, ")]
    [InlineData("{ \"levelAt\": \"three\" }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_logged_and_play_starts_empty(string damaged)
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, damaged);

        var store = new SettingsStore(_dir, _log);

        Assert.Empty(store.All);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("could not be read"));

        store.Set("levelAt", 2);
        Assert.Equal(2, new SettingsStore(_dir, _log).Get("levelAt"));
    }
}
