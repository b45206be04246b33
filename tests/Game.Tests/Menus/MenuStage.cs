/*
 * MenuStage assembles a small menu scene for the menu tests and exposes its objects as fields. A
 * test sets the With flags first, then calls Start, which registers the scenes, runs the caller's
 * preparation and loads scene 0. That load runs Build, which reads the flags and fills the fields,
 * so the fields are of no use before Start.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Menus;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

/// A menu scene built in code the way the menu data dresses it: the menu with its title
/// picture, the overlay (states Covered, ZeroToOne, OneToZero) and the credits panel; a game
/// manager; optionally a rate prompt whose close button sits inside its hidden panel, and a
/// promotion bubble. Scene 0 is the menu; 1 to 11 are empty stand-in scenes.
public sealed class MenuStage
{
    /// <summary>
    /// The overlay's default state, distinct from both fades, so a test can tell that a fade was
    /// really started.
    /// </summary>
    public const string Covered = "Covered";

    public MainMenuUi Menu = null!;
    public GameManager Manager = null!;
    public SceneObject Title = null!;
    public SceneObject Overlay = null!;
    public Animator OverlayAnimator = null!;
    public SceneObject Credits = null!;
    public RateGame? Rate;
    public SceneObject? RatePanel;
    public SceneObject? Thanks;
    public AdVisible? Bubble;

    public bool WithRatePrompt;
    public bool WithBubble;
    public bool WithManager = true;

    /// <summary>
    /// The callback runs after the game exists but before the menu is loaded, which is the moment
    /// to store settings that the menu reads as it starts.
    /// </summary>
    public TestGame Start(Action<TestGame>? before = null)
    {
        var scenes = new List<(int, Action<Engine>)> { (0, Build) };
        for (var i = 1; i <= SceneRefs.LastLevel; i++) scenes.Add((i, e => e.CreateObject("Stage")));
        var game = new TestGame(scenes.ToArray());
        before?.Invoke(game);
        game.Load(0);
        return game;
    }

    /// <summary>
    /// Loading scene 0 again runs this again and points the fields at the new objects, so a test
    /// should not keep old references across a reload. Fields of parts that are switched off stay
    /// null.
    /// </summary>
    void Build(Engine e)
    {
        if (WithManager) Manager = e.CreateObject("GameManager").AddComponent<GameManager>();

        Title = e.CreateObject("TitlePicture");
        Title.SetActive(false);
        Credits = e.CreateObject("Credits");
        Credits.SetActive(false);

        Overlay = e.CreateObject("MenuOverlay");
        OverlayAnimator = Overlay.AddComponent<Animator>();
        OverlayAnimator.Controller = Controller(Covered, AnimationNames.ZeroToOne, AnimationNames.OneToZero);
        Overlay.AddComponent<TransitionImage>();

        // The fields are set by name through strings, so renaming one in MainMenuUi breaks this at
        // run time and not at compile time.
        Menu = e.CreateObject("Menu").AddComponent<MainMenuUi>()
            .Set("titleImage", Title)
            .Set("transitionImage", Overlay)
            .Set("creditScreen", Credits);

        if (WithRatePrompt)
        {
            // RateGame sits on the prompt, which stays active, while the panel under it starts
            // hidden. The close button is inside that panel and so is inactive until the panel is
            // shown.
            var prompt = e.CreateObject("RatePrompt");
            RatePanel = e.CreateObject("Panel", prompt.Transform);
            RatePanel.SetActive(false);
            Thanks = e.CreateObject("Thanks", prompt.Transform);
            Thanks.SetActive(false);
            var close = e.CreateObject("Close", RatePanel.Transform);
            Rate = prompt.AddComponent<RateGame>();
            Rate.rateGamePanel = RatePanel;
            Rate.thanksPanel = Thanks;
            Rate.closeButton = close;
            var button = close.AddComponent<Button>();
            // The click is bound first to hide the panel that holds the button, then to call
            // CloseButton on the prompt outside it.
            button.AddBinding(ButtonEvent.Click, RatePanel, nameof(SceneObject.SetActive), false);
            button.AddBinding(ButtonEvent.Click, prompt, nameof(RateGame.CloseButton));
        }

        if (WithBubble) Bubble = e.CreateObject("AdBubble").AddComponent<AdVisible>();
    }

    /// <summary>
    /// The first name becomes the default state, so at least one is required, and a repeated name
    /// makes ToDictionary throw. There are no transitions, so a state changes when code plays
    /// another one.
    /// </summary>
    public static AnimatorController Controller(params string[] states)
    {
        var clip = new AnimationClip { Length = 0.5f };
        return new AnimatorController
        {
            Name = "menu-test",
            File = "test",
            States = states.ToDictionary(n => n, n => new AnimatorState(n, clip, 1)),
            Parameters = new Dictionary<string, AnimatorParameter>(),
            Transitions = [],
            DefaultState = states[0],
        };
    }
}
