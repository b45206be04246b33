using Tovasko.Game.Core;

namespace Tovasko.Game.Promo;

/// Starts the analytics service. On the desktop the service is the event file in the data
/// folder; a service put in place before (a test's recorder) is kept.
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    static readonly Dictionary<string, object> PlayFields = new()
    {
        ["score"] = 99,
        ["GameOver"] = true,
    };

    protected override void OnCreate()
    {
        // Created before any start of the scene, so every event of the run reaches the file.
        if (GameAnalytics.Service is LogAnalytics || GameAnalytics.Service is DesktopAnalytics d && !d.BelongsTo(Engine))
            GameAnalytics.Service = new DesktopAnalytics(Engine);
    }

    protected override void Start()
    {
        GameAnalytics.Service.EnableSubmission();
        GameAnalytics.Service.Initialize();
    }

    /// Bound to a play button in the scene data.
    public void PlayBtnClicked() => GameAnalytics.Design(AnalyticsEvents.PlayBtnClicked, 1.0f, PlayFields);
}
