namespace Tovasko.Game.Core;

/// Build indices and the one scene loaded by name. Levels sit at consecutive indices, so the
/// next level is always the current index + 1.
public static class SceneRefs
{
    /// The entry scene; it leads to the main menu.
    public const int Entry = 0;
    /// The main menu, also loaded by this name.
    public const string MainMenu = "CoronaMenu";
    /// The level selection (the menu's play button, the HUD's main-menu button).
    public const int LevelSelection = 1;
    public const int FirstLevel = 2;
    public const int LastLevel = 11;
    /// The scene after the last level: the end of the game.
    public const int Final = 12;
    /// The stats screen, loaded by name from the main menu and the final scene.
    public const string Stats = "Stats";

    /// The level number the game reports: build index − 1, so the first level is 1.
    public static int LevelNumber(int buildIndex) => buildIndex - 1;
}
