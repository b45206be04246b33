namespace Tovasko.Runtime.Tests.Storage;

/// The settings and the options when the data folder stops taking writes: the change is logged
/// once, kept in memory and written at the next change once the folder works again; the file
/// already on disk stays whole.
public sealed class StoreWriteFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-store-faults-").FullName;
    readonly GameLog _log = new(toConsole: false);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// A store under test: a change numbered n, and its value read back from a fresh store.
    public sealed record Store(string FileName, Func<string, GameLog, Action<int>> Open, Func<string, GameLog, int> ReadBack)
    {
        public override string ToString() => FileName;
    }

    static readonly Store Settings = new(SettingsStore.FileName,
        (dir, log) => { var s = new SettingsStore(dir, log); return n => s.Set("levelAt", n); },
        (dir, log) => new SettingsStore(dir, log).Get("levelAt"));

    static readonly Store Options = new(OptionsStore.FileName,
        (dir, log) => { var s = new OptionsStore(dir, log); return n => s.MusicVolume = n; },
        (dir, log) => new OptionsStore(dir, log).MusicVolume);

    /// Ways a write fails on a real disk, each with what lifts it. Root ignores permissions, so
    /// these block the temporary file every replace goes through instead.
    public static TheoryData<Store, string> Cases()
    {
        var data = new TheoryData<Store, string>();
        foreach (var store in new[] { Settings, Options })
        {
            data.Add(store, "a folder where the temporary file goes");
            if (File.Exists("/dev/full")) data.Add(store, "a full disk");
        }
        return data;
    }

    /// Makes the next replace of `path` fail; the returned action lifts it.
    static Action Block(string path, string fault)
    {
        var temp = path + ".tmp";
        if (fault == "a full disk")
        {
            // Writes to /dev/full fail as a full disk does; the failed write takes the link away.
            if (!Path.Exists(temp)) File.CreateSymbolicLink(temp, "/dev/full");
            return () => { if (Path.Exists(temp)) File.Delete(temp); };
        }
        Directory.CreateDirectory(temp);
        return () => Directory.Delete(temp);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_write_is_logged_once_kept_in_memory_and_retried_at_the_next_change(Store store, string fault)
    {
        var path = Path.Combine(_dir, store.FileName);
        var change = store.Open(_dir, _log);
        change(20);
        var before = File.ReadAllText(path);

        Block(path, fault);
        change(30);
        var unblock = Block(path, fault);
        change(40);
        Assert.Single(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("Could not save"));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(20, store.ReadBack(_dir, new GameLog(toConsole: false)));

        unblock();
        change(50);
        Assert.Equal(50, store.ReadBack(_dir, new GameLog(toConsole: false)));
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Info && l.Text.Contains("saved again"));
        Assert.False(Path.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_batch_is_one_write_so_a_failure_after_it_leaves_both_values_new_and_one_inside_it_both_old()
    {
        var store = new SettingsStore(_dir, _log);
        using (store.Batch())
        {
            store.Set("Health", 3);
            store.Set("Hearts", 3);
        }
        var path = Path.Combine(_dir, SettingsStore.FileName);

        // The first write of the next pair succeeds, and every write after it fails.
        Action? unblock = null;
        store.Saved += () => unblock ??= Block(path, "a folder where the temporary file goes");
        using (store.Batch())
        {
            store.Set("Health", 5);
            store.Set("Hearts", 5);
        }
        var reread = new SettingsStore(_dir, new GameLog(toConsole: false));
        Assert.Equal((5, 5), (reread.Get("Health"), reread.Get("Hearts")));

        // Inside a batch nothing reaches the disk until it ends: a failure then keeps both old.
        using (store.Batch())
        {
            store.Set("Health", 2);
            using (store.Batch()) store.Set("Hearts", 4);
            Assert.Equal(5, new SettingsStore(_dir, new GameLog(toConsole: false)).Get("Hearts"));
        }
        reread = new SettingsStore(_dir, new GameLog(toConsole: false));
        Assert.Equal((5, 5), (reread.Get("Health"), reread.Get("Hearts")));
        Assert.True(store.Unsaved);

        unblock!();
        store.Flush();
        reread = new SettingsStore(_dir, new GameLog(toConsole: false));
        Assert.Equal((2, 4), (reread.Get("Health"), reread.Get("Hearts")));
    }

    [Fact]
    public void A_folder_named_like_the_settings_file_is_reported_and_kept_aside()
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");

        var store = new SettingsStore(_dir, _log);
        store.Set("levelAt", 3);

        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("it is a folder") && l.Text.Contains(path + ".bad"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(path + ".bad", "inside.txt")));
        Assert.Equal(3, new SettingsStore(_dir, _log).Get("levelAt"));
    }

    [Fact]
    public void On_linux_the_folder_is_flushed_after_each_replace()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(FolderSync.Flush(_dir));
        Assert.False(FolderSync.Flush(Path.Combine(_dir, "missing")));
    }
}
