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
    // The same stored-file rules as the settings: a damaged file kept aside, a failed write
    // logged once, kept in memory and tried again at the next change.
    readonly StoredFile? _file;

    public LevelRecords(string? dataDirectory, GameLog log)
    {
        if (dataDirectory is null) return;
        _file = new StoredFile(Path.Combine(dataDirectory, FileName), "Level times file", log);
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
        if (_file?.ReadText() is not { } text) return;
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(text, Json)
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
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            _levels.Clear();
            _file.KeepAside(e.Message);
        }
    }

    void Save()
    {
        if (_file is null) return;
        var data = new FileData(1, [.. _levels.Values]);
        _file.Write(s => JsonSerializer.Serialize(s, data, Json));
    }
}
