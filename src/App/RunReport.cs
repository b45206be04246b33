using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tovasko.Runtime;

namespace Tovasko.App;

/// The JSON summary `--report` writes at exit.
public sealed record RunReport
{
    public required int SceneIndex { get; init; }
    public required string SceneName { get; init; }
    public required int Frames { get; init; }
    public required double GameTime { get; init; }
    public required IReadOnlyDictionary<string, int> Settings { get; init; }
    public PlayerReport? Player { get; init; }

    /// The level being played: its build index, the time of the run so far (seconds, the
    /// level timer's format too) and its deaths; null outside a level.
    public LevelTimeReport? LevelTime { get; init; }

    /// Managed bytes allocated per frame after the first 300 frames; null for shorter runs.
    public double? AllocatedBytesPerFrame { get; init; }

    /// With `--monkey`: what the random input ran into.
    public MonkeyReport? Monkey { get; init; }

    public sealed record PlayerReport(float X, float Y, int Health);

    public sealed record LevelTimeReport(int Level, double Seconds, string Text, int Deaths, bool Running);

    /// Reads the level clock through a probe the game registers.
    public static Func<Engine, LevelTimeReport?>? LevelTimeProbe { get; set; }

    /// Exceptions counts what the game let out, caught by the engine or escaping a frame.
    public sealed record MonkeyReport(int Seed, long Frames, int Exceptions, int ErrorLines, int SceneLoads, int Deaths, long PeakHeapBytes, string? FirstException);

    /// Finds the player through a probe the game registers, so the app needs no game types here.
    public static Func<Engine, (Vector3 Position, int Health)?>? PlayerProbe { get; set; }

    public static RunReport From(Engine engine, int frames, double? bytesPerFrame)
    {
        PlayerReport? player = null;
        if (PlayerProbe?.Invoke(engine) is { } p) player = new PlayerReport(p.Position.X, p.Position.Y, p.Health);
        return new RunReport
        {
            SceneIndex = engine.Scenes.CurrentIndex,
            SceneName = engine.Scenes.CurrentName,
            Frames = frames,
            GameTime = Math.Round(engine.Time.TimeSinceStart, 4),
            Settings = new SortedDictionary<string, int>(engine.Settings.All.ToDictionary(), StringComparer.Ordinal),
            Player = player,
            LevelTime = LevelTimeProbe?.Invoke(engine),
            AllocatedBytesPerFrame = bytesPerFrame is { } b ? Math.Round(b, 1) : null,
        };
    }

    public void Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputException($"Could not write the report to {path}: {e.Message}");
        }
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
