using System.Collections;
using Tovasko.Game.Core;
using Tovasko.Game.Promo;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Menus;

// The scene objects are set only by the menu's data.
#pragma warning disable CS0649

/// The main menu: the title picture, direct and faded level loads (each draws a fresh starting
/// health first), the graphics quality, quitting, the promotion bubble, and the credits shown by
/// themselves once after the game was finished. The menu's buttons are bound to these methods.
public sealed class MainMenuUi : Component
{
    const float TitleSeconds = 5;
    const float FadeSeconds = 0.5f;
    const float AdBubbleDelay = 1;

    [Field] SceneObject? titleImage;        // laid over the menu at start
    [Field] SceneObject? transitionImage;   // covers the screen before a faded load ("ZeroToOne")
    [Field] SceneObject? creditScreen;

    protected override void Start()
    {
        if (titleImage.Alive()) titleImage.SetActive(true);
        // Set by the end of the game; any value counts, and it is used up here.
        if (Settings.Has(SettingsKeys.Game))
        {
            if (creditScreen.Alive()) creditScreen.SetActive(true);
            Settings.Delete(SettingsKeys.Game);
        }
        CallLater(nameof(InitializeAdVisibleButton), AdBubbleDelay);
    }

    public void PlayButton()
    {
        // The analytics starter lives in the entry scene, out of reach of the menu's bindings.
        AnalyticsManager.Instance?.PlayBtnClicked();
        LoadNow(SceneRefs.LevelSelection);
    }

    /// The best and last times of the levels.
    public void StatsButton() => Scenes.Load(SceneRefs.Stats);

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

    /// The faded load: the overlay comes in, and the level follows half a second later.
    public void LoadLevel(int levelIndex)
    {
        if (transitionImage.Alive())
        {
            transitionImage.SetActive(true);
            if (transitionImage.GetComponent<TransitionImage>() is { } overlay) overlay.Cover();
            else transitionImage.GetComponent<Animator>()?.Play(AnimationNames.ZeroToOne);
        }
        StartRoutine(LevelLoading(levelIndex));
    }

    public void RestoreHealth()
    {
        if (GameManager.Instance is { } manager) manager.RandomHeartsGenerator();
        else Log.Error($"{this}: no game manager to draw the starting health; the stored health stays.");
    }

    /// Unlocks the first ten level buttons of the level selection.
    public void LevelCheat() => Settings.Set(SettingsKeys.LevelAt, 10);

    public void SetQuality(int qualityIndex) => Engine.Platform.Quality.Set(qualityIndex, applyExpensiveChanges: true);

    public void QuitButton() => Engine.Quit();

    public void InitializeAdVisibleButton()
    {
        var manager = GameManager.Instance;
        if (manager is not null && manager.adVisible.Alive())
        {
            manager.adVisible.SceneObject.SetActive(true);
            return;
        }
        var bubble = FindFirst<AdVisible>();
        if (manager is not null) manager.adVisible = bubble;
        if (bubble is not null) bubble.SceneObject.SetActive(true);
    }

    /// The credits opened: the bubble would float over them.
    public void AdVisibleOff()
    {
        SetBubble(false);
        GameAnalytics.Design(AnalyticsEvents.CreditsOn);
    }

    public void AdVisibleOn()
    {
        SetBubble(true);
        GameAnalytics.Design(AnalyticsEvents.CreditsOff);
    }

    /// Hides the title picture after a while; the menu data decides whether anything starts it.
    public IEnumerator TitleImage()
    {
        yield return new WaitSeconds(TitleSeconds);
        if (titleImage.Alive()) titleImage.SetActive(false);
    }

    /// Real time, so a menu reached with the game frozen still loads.
    public IEnumerator LevelLoading(int level)
    {
        yield return new WaitRealSeconds(FadeSeconds);
        LoadNow(level);
    }

    void SetBubble(bool shown)
    {
        if (GameManager.Instance?.adVisible is { } bubble && bubble.Alive()) bubble.SceneObject.SetActive(shown);
    }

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
