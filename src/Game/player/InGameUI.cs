using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Promo;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Player;

// Private references are set by the level data.
#pragma warning disable CS0649, CS0169

/// The in-level HUD on the "HUD" object: the music and effects switches, the mask counter and
/// the action buttons, pause, restart, home, main menu, quit, the key hint and the game-over
/// panel. Its buttons are bound to these operations in the level data.
public sealed class InGameUI : Component
{
    [Field] SceneObject? gameOverUI;
    public SceneObject? _actionButton;         // wash action, shown inside a wash station
    public SceneObject? _damageEffect;         // full-screen overlay with the "DamageEffect" state
    [Field] SceneObject? maskImage;
    [Field] SceneObject? numOfMaskText;        // holds the UIText with "X" and the count
    [Field] SceneObject? titleImage;           // the level's title card
    public SceneObject? _maskActionButton;
    public PlayerController? player;
    [Field] SceneObject? musicOnButton;
    [Field] SceneObject? musicOffButton;
    [Field] SceneObject? sfxOnButton;
    [Field] SceneObject? sfxOffButton;
    [Field] bool playFullMusic;                // this level plays the intense track
    [Field] SFXObject[] sFXObjects = [];
    [Field] Button? hintButton;                // the key hint; hidden in levels with lasers
    public SceneObject? frontParent;

    bool _subscribedToPlayer;

    protected override void OnCreate()
    {
        sFXObjects = [.. FindAll<SFXObject>()];
        if (GameManager.Instance is { } manager)
        {
            if (!manager.adVisible.Alive()) manager.adVisible = FindFirst<AdVisible>();
            if (manager.adVisible.Alive()) manager.adVisible.SceneObject.SetActive(false);
        }
        else if (FindFirst<AdVisible>() is { } bubble) bubble.SceneObject.SetActive(false);
        // The hint takes the view off the player while play goes on: not next to a burning beam.
        if (FindFirst<LazerController>() is not null && hintButton.Alive()) hintButton.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        GameManager.Instance?.ActivateFullBGMusic(playFullMusic);
        player = FindFirst<PlayerController>();
        // A level without a key camera (a free camera) has no key to show: no dead button.
        if (player.Alive() && !player.CanShowKey && hintButton.Alive()) hintButton.SceneObject.SetActive(false);

        GameManager.OnPlayerDead += OnPlayerDead;
        if (player.Alive())
        {
            player.SubscribeMaskPickup(OnMaskPicked);
            _subscribedToPlayer = true;
        }

        if (!LevelHasVirus())
        {
            Show(maskImage, false);
            Show(numOfMaskText, false);
        }

        Show(titleImage, true);

        SetUpSwitch(SettingsKeys.Music, MusicOn, MusicOff, musicOnButton, musicOffButton);
        SetUpSwitch(SettingsKeys.Sfx, SFXOn, SFXOff, sfxOnButton, sfxOffButton);

        foreach (var timer in FindAll<Core.Timer>()) timer.StartTime();

        BannerAdController.Instance?.CloseBanner();
    }

    /// Viruses switched on later in the level count too (the DJ's come with the broken ball).
    bool LevelHasVirus()
    {
        if (Scenes.Current is not { } scene) return false;
        foreach (var obj in scene.AllObjects())
            if (!obj.IsDestroying && obj.GetComponent<EnemyAI>() is not null) return true;
        return false;
    }

    // The switch starts on when nothing is stored; a stored value other than 0 or 1 is left alone.
    void SetUpSwitch(string key, System.Action on, System.Action off, SceneObject? onButton, SceneObject? offButton)
    {
        if (!Settings.Has(key)) Settings.Set(key, 1);
        switch (Settings.Get(key))
        {
            case 1:
                on();
                Show(offButton, false);
                Show(onButton, true);
                break;
            case 0:
                off();
                Show(offButton, true);
                Show(onButton, false);
                break;
        }
    }

    protected override void OnDisable()
    {
        GameManager.OnPlayerDead -= OnPlayerDead;
        if (_subscribedToPlayer && player.Alive()) player.UnsubscribeMaskPickup(OnMaskPicked);
        _subscribedToPlayer = false;
    }

    // ---- sound switches

    public void MusicOn()
    {
        Settings.Set(SettingsKeys.Music, 1);
        GameManager.Instance?.ResumeBGMusic();
        GameAnalytics.Design(AnalyticsEvents.MusicOn);
    }

    public void MusicOff()
    {
        Settings.Set(SettingsKeys.Music, 0);
        GameManager.Instance?.StopBGMusic();
        GameAnalytics.Design(AnalyticsEvents.MusicOff);
    }

    /// Unmutes only the effect sources that were there when the HUD was made.
    public void SFXOn()
    {
        Settings.Set(SettingsKeys.Sfx, 1);
        foreach (var sfx in sFXObjects)
            if (sfx.Alive() && sfx.Source is { } source) source.Mute = false;
        if (Settings.Has(SettingsKeys.Music) && Settings.Get(SettingsKeys.Music) == 0) MusicOff();
        GameAnalytics.Design(AnalyticsEvents.SfxOn);
    }

    /// Mutes every effect source there is now, later ones included.
    public void SFXOff()
    {
        Settings.Set(SettingsKeys.Sfx, 0);
        foreach (var sfx in FindAll<SFXObject>())
            if (sfx.Source is { } source) source.Mute = true;
        if (Settings.Has(SettingsKeys.Music) && Settings.Get(SettingsKeys.Music) == 1) MusicOn();
        GameAnalytics.Design(AnalyticsEvents.SfxOff);
    }

    // ---- pause pairs

    public void PauseButton()
    {
        Time.TimeScale = 0;
        if (GameManager.Instance?.adVisible is { } bubble && bubble.Alive()) bubble.SceneObject.SetActive(true);
    }

    public void ResumeButton()
    {
        Time.TimeScale = 1;
        if (GameManager.Instance?.adVisible is { } bubble && bubble.Alive()) bubble.SceneObject.SetActive(false);
        BannerAdController.Instance?.CloseBanner();
    }

    public void PauseOn()
    {
        Time.TimeScale = 0;
        if (BannerAdController.Instance is { } ads)
        {
            ads.RequestBannerAd();
            ads.ShowBanner();
        }
        GameAnalytics.Design(AnalyticsEvents.PausedGame);
    }

    public void PauseOff()
    {
        Time.TimeScale = 1;
        BannerAdController.Instance?.CloseBanner();
        GameAnalytics.Design(AnalyticsEvents.ResumeGame);
    }

    // ---- leaving the level

    public void HomeButton()
    {
        Time.TimeScale = 1;
        BannerAdController.Instance?.CloseBanner();
        Scenes.Load(SceneRefs.MainMenu);
    }

    /// Reloads the level as it is stored: health and the resurrection flag stay. The flags
    /// reached are forgotten: a restart is a fresh run.
    public void RestartLevelButton()
    {
        Time.TimeScale = 1;
        Engine.GetModule<CheckpointRun>()?.Forget();
        Scenes.Load(Scenes.CurrentIndex);
    }

    /// Marks this level as reached and opens the selection. A later level reached before stays
    /// reached: progress is never taken back.
    public void MainMenuButton()
    {
        using (Settings.Batch())
        {
            GameManager.Instance?.RandomHeartsGenerator();
            if (Settings.Get(SettingsKeys.LevelAt, 0) < Scenes.CurrentIndex) Settings.Set(SettingsKeys.LevelAt, Scenes.CurrentIndex);
        }
        Scenes.Load(SceneRefs.LevelSelection);
    }

    public void QuitButton() => Engine.Quit();

    // ---- actions

    public void WashStationActionButton()
    {
        var p = FindFirst<PlayerController>();
        if (p is null) return;
        p._actionButtonPressed = true;
        p.WashHands();
    }

    public void MaskActionButton()
    {
        if (!player.Alive()) player = FindFirst<PlayerController>();
        if (player is null) return;
        player.MaskActionButtonPressed();
        ShowMaskCount();
        Show(_maskActionButton, false);
    }

    public void HintButton() => FindFirst<PlayerController>()?.HintKeyMoveCamera();

    public void SetFrontPageOFF() => Show(frontParent, false);

    // ---- called by others

    public void OnMaskPicked()
    {
        Log.Info("ON MASK PICKED!!!!!!!!!");
        ShowMaskCount();
    }

    /// Opens the game-over panel, when the level has one.
    public void OnPlayerDead() => Show(gameOverUI, true);

    static void Show(SceneObject? obj, bool visible)
    {
        if (obj.Alive()) obj.SetActive(visible);
    }

    public void ShowMaskCount()
    {
        if (!player.Alive()) player = FindFirst<PlayerController>();
        if (player is null || !numOfMaskText.Alive()) return;
        if (numOfMaskText.GetComponent<UIText>() is { } label) label.Text = "X" + player.numOfMask;
    }
}
