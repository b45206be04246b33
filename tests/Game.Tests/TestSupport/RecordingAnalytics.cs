/*
 * Stands in for the game's analytics and turns calls into text lines kept in call order. Install
 * makes a fresh recorder the global service and hands it back, so a test can read Events
 * afterwards.
 */
using Tovasko.Game.Core;

namespace Tovasko.Game.Tests.TestSupport;

/// Keeps every analytics call as a line, e.g. "progression Start Level 1" or "design WashHands".
public sealed class RecordingAnalytics : IGameAnalytics
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Call this after creating a TestGame, whose constructor and Dispose both set the global
    /// service to null.
    /// </summary>
    public static RecordingAnalytics Install()
    {
        var r = new RecordingAnalytics();
        GameAnalytics.Service = r;
        return r;
    }

    public void EnableSubmission() => Events.Add("enable");
    public void Initialize() => Events.Add("initialize");
    public void DesignEvent(string name) => Events.Add($"design {name}");
    /// <summary>
    /// Fields are joined as key=value with commas, so value 2 with a=1 and b=2 gives "design name 2
    /// a=1,b=2"; with no fields the line ends in a space.
    /// </summary>
    public void DesignEvent(string name, float value, IReadOnlyDictionary<string, object> fields) =>
        Events.Add($"design {name} {value} {string.Join(",", fields.Select(f => $"{f.Key}={f.Value}"))}");
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Events.Add($"progression {status} {progression} {score}");
}
