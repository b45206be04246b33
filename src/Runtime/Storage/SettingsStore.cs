using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovasko.Runtime;

/// Whole numbers under string keys, kept in one JSON file. An absent key and a stored 0 are
/// different things. Every change is written at once by replacing the file atomically, so a
/// crash never leaves half a file; changes that belong together (health and hearts, a level
/// exit) are grouped in a batch and reach the disk in one replace, so a crash keeps all of them
/// or none. A file that cannot be read is moved aside and play goes on from an empty store; a
/// write that fails is logged once and tried again at the next change.
public sealed partial class SettingsStore
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly StoredFile? _file;
    int _batchDepth;
    bool _changedInBatch;

    /// A store that lives only in memory (for tests that need no disk).
    public SettingsStore(GameLog log) { }

    public SettingsStore(string directory, GameLog log)
    {
        _file = new StoredFile(Path.Combine(directory, FileName), "Settings file", log);
        LoadFile();
    }

    public string? FilePath => _file?.Path;

    /// After each replace of the file reached the disk.
    public event Action? Saved
    {
        add { if (_file is not null) _file.Saved += value; }
        remove { if (_file is not null) _file.Saved -= value; }
    }

    /// A change is only in memory: the last write failed, and the next change tries again.
    public bool Unsaved => _file?.Unsaved ?? false;

    public IReadOnlyDictionary<string, int> All => _values;

    public bool Has(string key) => _values.ContainsKey(key);

    public int Get(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Changed();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// Groups the changes made until it is disposed into one write; batches may nest, and the
    /// outermost one writes.
    ///
    ///     using (Settings.Batch()) { Settings.Set("Health", 4); Settings.Set("Hearts", 4); }
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// The end of a batch of changes.
    public readonly struct BatchScope : IDisposable
    {
        readonly SettingsStore? _store;

        internal BatchScope(SettingsStore store) => _store = store;

        public void Dispose() => _store?.EndBatch();
    }

    void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0 || !_changedInBatch) return;
        _changedInBatch = false;
        Save();
    }

    /// Writes what a failed write left only in memory; quitting calls it.
    public void Flush()
    {
        if (Unsaved) Save();
    }

    void Changed()
    {
        if (_batchDepth > 0) _changedInBatch = true;
        else Save();
    }

    void LoadFile()
    {
        if (_file?.ReadText() is not { } json) return;
        try
        {
            var parsed = JsonSerializer.Deserialize(json, SettingsJson.Default.DictionaryStringInt32)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            _values.Clear();
            _file.KeepAside(e.Message);
        }
    }

    void Save() => _file?.Write(stream => JsonSerializer.Serialize(stream, _values, SettingsJson.Default.DictionaryStringInt32));

    // Made at build time: reading and writing the file needs no reflection, so the first write
    // of a run (a level's start) does not pay for building a serializer.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Dictionary<string, int>))]
    sealed partial class SettingsJson : JsonSerializerContext;
}
