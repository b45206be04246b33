/*
 * Builds a small level in code around a real InGameUI, so that tests can press its buttons and
 * inspect what changed. Start() makes a headless host from BuildList(), lets the caller store
 * settings, loads the level and runs one frame; the load calls Build, which creates the objects
 * and puts them in the public fields. A reload runs Build again, so the fields then point at the
 * new objects and Builds goes up by one. Until the first load the object fields are null.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Player;

/// A level with a HUD wired as the level data wires it, plus the game manager, ads, a
/// promotion bubble, a player and an effect source; the menu scenes around it are empty stages.
sealed class HudLevel
{
    public const int LevelIndex = 3;
    public const int MenuIndex = 13;

    public InGameUI Ui = null!;
    public SceneObject MusicOnButton = null!, MusicOffButton = null!, SfxOnButton = null!, SfxOffButton = null!;
    public SceneObject GameOver = null!, TitleCard = null!, MaskImage = null!, MaskCount = null!, MaskButton = null!;
    public AudioSource Effect = null!;
    public AudioSource Music = null!;
    public PlayerController Player = null!;
    public AdVisible Bubble = null!;
    public int Builds;

    public bool WithEnemy { get; init; }

    /// The virus starts switched off, as the DJ level's do until the ball breaks.
    public bool EnemyInactive { get; init; }

    /// <summary>
    /// The selection and main menu scenes are listed because the HUD's exits load them; a test can
    /// then tell by the current scene where an exit led.
    /// </summary>
    public BuildList BuildList() => new BuildList()
        .Add(0, "Entry", e => e.CreateObject("Stage"))
        .Add(1, "Select", e => e.CreateObject("Stage"))
        .Add(LevelIndex, "Level", Build)
        .Add(MenuIndex, SceneRefs.MainMenu, e => e.CreateObject("Stage"));

    public HeadlessHost Start(Action<SettingsStore>? stored = null)
    {
        var host = GameHost.Headless(BuildList());
        // Settings go in before the load because the HUD reads its switches while starting; stored
        // afterwards, they would not shape that start.
        stored?.Invoke(host.Engine.Settings);
        host.Load(LevelIndex);
        host.Step();
        return host;
    }

    void Build(Engine e)
    {
        Builds++;
        var manager = e.CreateObject("GameManager");
        Music = manager.AddComponent<AudioSource>();
        manager.AddComponent<GameManager>().Set("bgAudioSource", Music);
        e.CreateObject("Ads").AddComponent<BannerAdController>();
        Bubble = e.CreateObject("Bubble").AddComponent<AdVisible>();

        var playerObj = e.CreateObject("Player");
        playerObj.Tag = Tags.Player;
        Player = playerObj.AddComponent<PlayerController>();

        var sfx = e.CreateObject("Effects");
        Effect = sfx.AddComponent<AudioSource>();
        sfx.AddComponent<SFXObject>();

        if (WithEnemy)
        {
            // Found by type; kept still so it needs no body.
            var virus = e.CreateObject("Virus");
            virus.AddComponent<EnemyAI>().Enabled = false;
            // Switches off the whole object and not just the component, so the HUD's search for an
            // enemy has to see inactive objects too.
            if (EnemyInactive) virus.SetActive(false);
        }

        var hud = e.CreateObject(ObjectNames.Hud);
        hud.AddComponent<Canvas>();
        SceneObject Child(string name, bool active = true)
        {
            var o = e.CreateObject(name, hud.Transform);
            if (!active) o.SetActive(false);
            return o;
        }
        MusicOnButton = Child("MusicOn");
        MusicOffButton = Child("MusicOff");
        SfxOnButton = Child("SfxOn");
        SfxOffButton = Child("SfxOff");
        GameOver = Child("GameOver", active: false);
        MaskImage = Child("MaskImage");
        MaskCount = Child("MaskCount");
        MaskCount.AddComponent<UIText>().Text = "X0";
        MaskButton = Child("MaskButton", active: false);
        TitleCard = e.CreateObject("TitleCard");
        // Off at first, so a test that finds it on knows the HUD did it.
        TitleCard.SetActive(false);

        // Set takes the field's name as a string, so renaming a field in InGameUI breaks this
        // wiring without a compile error.
        Ui = hud.AddComponent<InGameUI>()
            .Set("gameOverUI", GameOver)
            .Set("maskImage", MaskImage)
            .Set("numOfMaskText", MaskCount)
            .Set("titleImage", TitleCard)
            .Set("musicOnButton", MusicOnButton)
            .Set("musicOffButton", MusicOffButton)
            .Set("sfxOnButton", SfxOnButton)
            .Set("sfxOffButton", SfxOffButton);
        Ui._maskActionButton = MaskButton;
    }
}
