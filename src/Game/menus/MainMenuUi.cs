using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Menus;

/// The main menu's direct loaders: each draws a fresh starting health, then loads its scene at
/// once. The buttons of the menu and of the level selection are bound to them.
public sealed class MainMenuUi : Component
{
    public void PlayButton() => LoadNow(SceneRefs.LevelSelection);

    public void SecondLevelLoad() => LoadNow(2);
    public void ThirdLevelLoad() => LoadNow(3);
    public void FourthLevelLoad() => LoadNow(4);
    public void FifthLevelLoad() => LoadNow(5);
    public void SixthLevelLoad() => LoadNow(6);
    public void SeventhLevelLoad() => LoadNow(7);
    public void EighthLevelLoad() => LoadNow(8);
    public void NinthLevelLoad() => LoadNow(9);
    public void TenthLevelLoad() => LoadNow(10);
    public void ElevenLevelLoad() => LoadNow(11);

    public void RestoreHealth()
    {
        if (GameManager.Instance is { } manager) manager.RandomHeartsGenerator();
        else Log.Error($"{this}: no game manager to draw the starting health; the stored health stays.");
    }

    /// Unlocks the first ten level buttons of the level selection.
    public void LevelCheat() => Settings.Set(SettingsKeys.LevelAt, 10);

    public void QuitButton() => Engine.Quit();

    void LoadNow(int buildIndex)
    {
        RestoreHealth();
        if (Scenes.BuildList.Find(buildIndex) is null)
        {
            Log.Error($"{this}: scene {buildIndex} is not in the build list.");
            return;
        }
        Scenes.Load(buildIndex);
    }
}
