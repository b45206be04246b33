namespace Tovasko.Game.Core;

/// Names of the events sent to the analytics service.
public static class AnalyticsEvents
{
    /// The progression name; its score is the level number (build index − 1).
    public const string Level = "Level";

    // Design events.
    public const string WashHands = "WashHands";
    public const string ImmunityPill = "ImmunityPill";
    public const string MusicOn = "MusicOn";
    public const string MusicOff = "MusicOff";
    public const string SfxOn = "SFXOn";
    public const string SfxOff = "SFXOff";
    public const string PausedGame = "PausedGame";
    public const string ResumeGame = "ResumeGame";
    public const string CreditsOn = "CreditsOn";
    public const string CreditsOff = "CreditsOff";
    public const string PlayBtnClicked = "PlayBtnClicked";
}
