using System.Text.Json;
using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The level records in `levels.json` in the data folder, by build index. Every change reaches
/// the disk by an atomic replace; a damaged file is kept aside as `levels.json.bad`, logged, and
/// the records start empty. Without a data folder they live in memory only.
public sealed class LevelRecords
{
    public const string FileName = "levels.json";

    readonly SortedDictionary<int, LevelRecord> _levels = [];
    readonly string? _path;
    readonly GameLog _log;

    public LevelRecords(string? dataDirectory, GameLog log)
    {
        _log = log;
        if (dataDirectory is null) return;
        _path = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public IEnumerable<LevelRecord> All => _levels.Values;

    public LevelRecord? Find(int index) => _levels.GetValueOrDefault(index);

    /// Changes the record of a level (made when missing) and writes the file.
    public LevelRecord Change(int index, string name, Action<LevelRecord> change)
    {
        if (!_levels.TryGetValue(index, out var record)) _levels[index] = record = new LevelRecord { Index = index };
        record.Name = name;
        change(record);
        Save();
        return record;
    }

    sealed record FileData(int Version, List<LevelRecord> Levels);

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(File.ReadAllText(_path), Json)
                ?? throw new JsonException("the file is empty");
            foreach (var level in data.Levels ?? [])
            {
                if (level is null || level.Index < 0) throw new JsonException("a level without a build index");
                level.Last ??= [];
                // A file edited by hand may keep more than the screen can plot.
                if (level.Last.Count > LevelRecord.KeptTimes) level.Last.RemoveRange(0, level.Last.Count - LevelRecord.KeptTimes);
                level.Name ??= "";
                _levels[level.Index] = level;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _levels.Clear();
            AtomicFile.KeepAside(_path, "Level times file", e.Message, _log);
        }
    }

    void Save()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var data = new FileData(1, [.. _levels.Values]);
            AtomicFile.Write(_path, s => JsonSerializer.Serialize(s, data, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write the level times to {_path}: {e.Message}");
        }
    }
}
