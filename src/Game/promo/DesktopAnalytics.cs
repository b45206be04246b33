using System.Globalization;
using System.Text;
using System.Text.Json;
using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// The analytics service of the desktop build: each event becomes one JSON line in
/// `events.jsonl` in the data folder, and a line in the log. Events sent before submission is
/// on and the service initialised wait, then go out in order.
public sealed class DesktopAnalytics(Engine engine) : IGameAnalytics
{
    public const string FileName = "events.jsonl";
    const int MaxWaiting = 1000;

    readonly Queue<string> _waiting = new();

    // The service is static and can outlive the game it was made for (tests run one game after
    // another on a thread): a later game's events go to that game's log, never to a finished
    // game's files.
    readonly LogAnalytics _elsewhere = new();
    bool Elsewhere => GameContext.Engine is { } current && current != engine;

    internal bool BelongsTo(Engine e) => e == engine;
    bool _enabled;
    bool _initialized;
    bool _fileFailed;

    /// Null when the engine keeps no data folder: events then only reach the log.
    public string? FilePath { get; } = engine.Options.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;

    public void EnableSubmission()
    {
        if (Elsewhere) { _elsewhere.EnableSubmission(); return; }
        _enabled = true;
        engine.Log.Info("Analytics: submission on");
        Flush();
    }

    public void Initialize()
    {
        if (Elsewhere) { _elsewhere.Initialize(); return; }
        if (_initialized) return;
        _initialized = true;
        engine.Log.Info("Analytics: initialized" + (FilePath is null ? "" : ", events go to " + FilePath));
        Flush();
    }

    public void DesignEvent(string name)
    {
        if (Elsewhere) { _elsewhere.DesignEvent(name); return; }
        engine.Log.Info($"Analytics: design {name}");
        Send(w =>
        {
            w.WriteString("kind", "design");
            w.WriteString("name", name);
        });
    }

    public void DesignEvent(string name, float value, IReadOnlyDictionary<string, object> fields)
    {
        if (Elsewhere) { _elsewhere.DesignEvent(name, value, fields); return; }
        engine.Log.Info($"Analytics: design {name} {value.ToString(CultureInfo.InvariantCulture)} {{{string.Join(", ", fields.Select(f => $"{f.Key}={Text(f.Value)}"))}}}");
        Send(w =>
        {
            w.WriteString("kind", "design");
            w.WriteString("name", name);
            WriteValue(w, "value", value);
            w.WriteStartObject("fields");
            foreach (var (key, v) in fields) WriteValue(w, key, v);
            w.WriteEndObject();
        });
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int score)
    {
        if (Elsewhere) { _elsewhere.ProgressionEvent(status, progression, score); return; }
        engine.Log.Info($"Analytics: progression {status} {progression} {score}");
        Send(w =>
        {
            w.WriteString("kind", "progression");
            w.WriteString("status", status.ToString());
            w.WriteString("name", progression);
            w.WriteNumber("score", score);
        });
    }

    void Send(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // Engine time, not the clock: the game's own time line.
            w.WriteNumber("time", Math.Round(engine.Time.RealTimeSinceStart, 3));
            body(w);
            w.WriteEndObject();
        }
        if (_waiting.Count >= MaxWaiting) _waiting.Dequeue();
        _waiting.Enqueue(Encoding.UTF8.GetString(buffer.ToArray()));
        Flush();
    }

    void Flush()
    {
        if (!_enabled || !_initialized || _waiting.Count == 0) return;
        if (FilePath is null || _fileFailed)
        {
            _waiting.Clear();
            return;
        }
        var lines = new StringBuilder();
        while (_waiting.Count > 0) lines.Append(_waiting.Dequeue()).Append('\n');
        try
        {
            File.AppendAllText(FilePath, lines.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One message; the game goes on and the events still reach the log.
            _fileFailed = true;
            engine.Log.Error($"Analytics: cannot write {FilePath}: {e.Message}; events go to the log only.");
        }
    }

    static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case null: w.WriteNull(key); break;
            default: w.WriteString(key, Text(value)); break;
        }
    }

    static string Text(object? value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
