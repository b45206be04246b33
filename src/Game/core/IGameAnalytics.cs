namespace Tovasko.Game.Core;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// What the game asks of an analytics service. Calls before `Initialize` are the service's
/// business; a repeated `Initialize` is ignored.
public interface IGameAnalytics
{
    /// Switch event submission on.
    void EnableSubmission();

    void Initialize();

    void DesignEvent(string name);

    void DesignEvent(string name, float value, IReadOnlyDictionary<string, object> fields);

    void ProgressionEvent(ProgressionStatus status, string progression, int score);
}
