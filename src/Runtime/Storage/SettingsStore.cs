using System.Text.Json;

namespace Tovasko.Runtime;

/// Whole numbers under string keys, kept in one JSON file. An absent key and a stored 0 are
/// different things. Every change is written at once by replacing the file atomically, so a
/// crash never leaves half a file; a file that cannot be read is moved aside and play goes on
/// from an empty store.
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly GameLog _log;
    readonly string? _path;

    /// A store that lives only in memory (for tests that need no disk).
    public SettingsStore(GameLog log) => _log = log;

    public SettingsStore(string directory, GameLog log)
    {
        _log = log;
        Directory.CreateDirectory(directory);
        _path = Path.Combine(directory, FileName);
        LoadFile();
    }

    public string? FilePath => _path;

    public IReadOnlyDictionary<string, int> All => _values;

    public bool Has(string key) => _values.ContainsKey(key);

    public int Get(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Save();
    }

    /// Every change is already on disk; kept so quitting can say so explicitly.
    public void Flush() { }

    void LoadFile()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var json = File.ReadAllText(_path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(json)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            AtomicFile.KeepAside(_path, "Settings file", e.Message, _log);
        }
    }

    void Save()
    {
        if (_path is null) return;
        try
        {
            AtomicFile.Write(_path, stream => JsonSerializer.Serialize(stream, _values, SettingsJson.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save settings to {_path}: {e.Message}");
        }
    }

    static class SettingsJson
    {
        public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    }
}
