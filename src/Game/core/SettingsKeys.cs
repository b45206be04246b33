namespace Tovasko.Game.Core;

/// Keys of the persistent integer store. An absent key and a stored 0 mean different things:
/// readers that care test `Has` first.
public static class SettingsKeys
{
    /// Highest level reached, as the build index of that level; absent reads as 1.
    public const string LevelAt = "levelAt";
    /// The player's current health (full hearts).
    public const string Health = "Health";
    /// The player's number of heart containers.
    public const string Hearts = "Hearts";
    /// 0: the next level start plays the resurrection animation; other values show the player plainly.
    /// The spelling is the stored key's and must stay.
    public const string Ressurection = "Ressurection";
    /// 1 music on, 0 off.
    public const string Music = "Music";
    /// 1 effects on, 0 muted.
    public const string Sfx = "SFX";
    /// 1: the DJ boss fight has started once, so its dialogue may be skipped.
    public const string Skip = "Skip";
    /// 1: the game was finished and the player sent home.
    public const string Game = "Game";
    /// 1: the player chose to rate the game; 0: the prompt was shown.
    public const string Rate = "Rate";
}
