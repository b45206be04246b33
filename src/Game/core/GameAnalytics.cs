using System.Globalization;
using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The game's one way to the analytics service. Until a real service is plugged in, events
/// go to the log of the game on this thread as "Analytics: ..." lines.
public static class GameAnalytics
{
    // Per thread, as the game it serves (GameContext).
    [ThreadStatic] static IGameAnalytics? _service;

    /// Setting null puts the log writer back.
    public static IGameAnalytics Service
    {
        get => _service ??= new LogAnalytics();
        set => _service = value ?? new LogAnalytics();
    }

    public static void Design(string name) => Service.DesignEvent(name);

    public static void Design(string name, float value, IReadOnlyDictionary<string, object> fields) =>
        Service.DesignEvent(name, value, fields);

    public static void Progression(ProgressionStatus status, string progression, int score) =>
        Service.ProgressionEvent(status, progression, score);
}

/// Writes each event as one log line of the game on this thread.
public sealed class LogAnalytics : IGameAnalytics
{
    bool _enabled;
    bool _initialized;

    public void EnableSubmission()
    {
        _enabled = true;
        Write("Analytics: submission on");
    }

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        Write("Analytics: initialized");
    }

    public void DesignEvent(string name) => Write($"Analytics: design {name}");

    public void DesignEvent(string name, float value, IReadOnlyDictionary<string, object> fields)
    {
        var parts = fields.Select(f => $"{f.Key}={Format(f.Value)}");
        Write($"Analytics: design {name} {Format(value)} {{{string.Join(", ", parts)}}}");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Write($"Analytics: progression {status} {progression} {score}");

    public bool SubmissionEnabled => _enabled;

    static string Format(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static void Write(string line) => GameContext.Engine?.Log.Info(line);
}
