/*
 * Builds the level used by the health and death tests and offers helpers to touch the player and
 * read sounds and log lines. Start registers three scenes, stores the settings, loads the level
 * and steps once. Loading runs PlayerStage's build and then this class's Build, which adds the
 * HUD, overlays and manager and wires them into the player by field name. A reload runs Build
 * again and overwrites the public fields, so references copied before it point to old objects.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Player;

/// The player stage dressed for health and pickups: hearts and the damage overlay on a HUD, the
/// level overlay, the game manager and the ads, sounds, the mask, and a next scene to go on to.
/// Every build of the level (first load and each reload) refreshes the references.
public sealed class HealthLevel
{
    public const int LevelIndex = 2;
    public const int NextIndex = 3;
    /// <summary>
    /// One more than the five hearts the tests store at most, so there is an image that must stay
    /// disabled.
    /// </summary>
    public const int HeartCount = 6;

    public readonly PlayerStage Stage = new();
    public PlayerController Player => Stage.Player;
    public RigidBody Body => Stage.Body;
    /// <summary>
    /// This and the references below are null until Start has loaded the level.
    /// </summary>
    public InGameUI Ui = null!;
    public SceneObject Hud = null!, BoxHud = null!, ActionButton = null!, MaskButton = null!, Mask = null!, MaskCount = null!;
    public Animator DamageOverlay = null!, Overlay = null!;
    public AudioSource Feet = null!;
    public UIImage[] Hearts = [];
    public VirtualCamera BoxVC = null!;
    /// <summary>
    /// Rises by one with each load of the level, so a test can wait for a reload by comparing it
    /// with an earlier value.
    /// </summary>
    public int Builds;

    /// <summary>
    /// Shared and static, so tests can compare by reference even after a reload.
    /// </summary>
    public static readonly Sprite Full = MakeSprite("full"), Empty = MakeSprite("empty"), Chair = MakeSprite("chair");
    public static readonly AudioClip DamageSound = Clip("damage"), HealingSound = Clip("heal"), ThrowSound = Clip("throw"), DeathSound = Clip("death");

    public bool WithManager { get; init; } = true;

    /// Objects of the test's own, added to every build.
    public Action<Engine, HealthLevel>? Extra { get; init; }

    public static Sprite MakeSprite(string name) => new(name, new Texture(name, 1, 1), new PixelRect(0, 0, 1, 1));

    /// <summary>
    /// A silent clip of half the default rate in samples, half a second in mono, long enough to be
    /// still playing a few steps after it starts.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[AudioClip.DefaultSampleRate / 2]);

    /// <summary>
    /// Settings are written before the load because the player reads them as it starts. The host
    /// comes back one step into the level, and the caller must dispose it.
    /// </summary>
    public HeadlessHost Start(Action<SettingsStore>? stored = null)
    {
        var list = new BuildList()
            .Add(0, "Entry", e => e.CreateObject("Stage"))
            .Add(LevelIndex, "Level", Stage.Build(Build))
            .Add(NextIndex, "Next", e => e.CreateObject("Stage"));
        var host = GameHost.Headless(list);
        // The engine's module list must not grow inside a physics step (the first sound of a
        // contact would add the audio module there), so the audio module is made up front.
        _ = host.Engine.Audio;
        stored?.Invoke(host.Engine.Settings);
        host.Load(LevelIndex);
        host.Step();
        return host;
    }

    void Build(Engine e)
    {
        Builds++;
        if (WithManager)
        {
            var manager = e.CreateObject("GameManager");
            // The source is created while the argument is evaluated, and the manager gets it
            // before the first step.
            manager.AddComponent<GameManager>().Set("bgAudioSource", manager.AddComponent<AudioSource>());
        }
        e.CreateObject("Ads").AddComponent<BannerAdController>();

        var overlay = e.CreateObject("Overlay");
        overlay.AddComponent<TransitionImageLevel1>();
        Overlay = overlay.AddComponent<Animator>();
        // The first name is the default state, so the overlay rests in Clear and the other state
        // plays only when something asks for it.
        Overlay.Controller = Controller("overlay", ["Clear", AnimationNames.ZeroToOne]);

        Hud = e.CreateObject(ObjectNames.Hud);
        Hud.AddComponent<Canvas>();
        // Parents the object to the HUD, so it disappears with it when the player dies.
        SceneObject Child(string name, bool active)
        {
            var o = e.CreateObject(name, Hud.Transform);
            o.SetActive(active);
            return o;
        }
        var damage = Child("Damage", true);
        DamageOverlay = damage.AddComponent<Animator>();
        DamageOverlay.Controller = Controller("damage", ["Clear", AnimationNames.DamageEffect]);
        ActionButton = Child("ActionButton", false);
        MaskButton = Child("MaskButton", false);
        MaskCount = Child("MaskCount", true);
        MaskCount.AddComponent<UIText>().Text = "X0";
        Hearts = new UIImage[HeartCount];
        for (var i = 0; i < HeartCount; i++) Hearts[i] = Child($"Heart{i}", true).AddComponent<UIImage>();
        Ui = Hud.AddComponent<InGameUI>().Set("numOfMaskText", MaskCount);
        Ui._damageEffect = damage;
        Ui._actionButton = ActionButton;
        Ui._maskActionButton = MaskButton;

        BoxHud = e.CreateObject(ObjectNames.BoxHud);
        BoxVC = e.CreateObject("BoxVC").AddComponent<VirtualCamera>();
        BoxVC.Priority = 5;

        var player = Stage.Player;
        // There are no transitions, so setting IsDead changes only the parameter and not the
        // state. Tests can therefore read the flag and the playing state separately.
        Stage.Animator.Controller = Controller("player", ["Idle", AnimationNames.PlayerTakingDamage, AnimationNames.PlayerResurraction],
            new AnimatorParameter(AnimationNames.IsDead, ParameterKind.Bool, 0),
            new AnimatorParameter(AnimationNames.Run, ParameterKind.Bool, 0),
            new AnimatorParameter(AnimationNames.Jump, ParameterKind.Trigger, 0));
        // Children are taken by position: the first must carry the audio source and the second is
        // the mask. Reordering them in PlayerStage breaks this.
        Feet = player.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        Feet.Clip = DeathSound;
        Mask = player.Transform.GetChild(1).SceneObject;
        Mask.SetActive(false);
        // Fields are found by name from a string, so renaming one in the player is not caught by
        // the compiler here.
        player.Set("hearts", Hearts)
            .Set("fullHeart", Full)
            .Set("emptyHeart", Empty)
            .Set("damagedChair", Chair)
            .Set("damageSound", DamageSound)
            .Set("healingSound", HealingSound)
            .Set("throwingMaskSound", ThrowSound)
            .Set("mask", Mask)
            .Set("enemyLayerMask", LayerMask.FromNames(e, "Enemy"))
            .Set("boxVC", BoxVC);

        // Comes last so that a test's own setup can replace anything wired above.
        Extra?.Invoke(e, this);
    }

    public static AnimatorController Controller(string name, string[] states, params AnimatorParameter[] parameters)
    {
        // The states share one looping clip without events. The names must be unique, or
        // ToDictionary throws, and there must be at least one, since the first becomes the
        // default.
        var clip = new AnimationClip { Length = 0.5f, Loop = true };
        return new AnimatorController
        {
            Name = name,
            File = "test",
            States = states.ToDictionary(s => s, s => new AnimatorState(s, clip, 1)),
            Parameters = parameters.ToDictionary(p => p.Name),
            Transitions = [],
            DefaultState = states[0],
        };
    }

    /// Puts a collider with the tag right on the player; its contact begins at the next step.
    public SceneObject Touch(Engine e, string tag, bool trigger, Vector2? offset = null, Vector2? size = null)
    {
        var o = e.CreateObject(tag);
        o.Tag = tag;
        var p = Player.Transform.Position;
        // Without an offset the centres coincide; an offset of (0, -0.6) puts the new centre 0.6
        // below the player's. The position is read once, so the object does not follow the player.
        o.Transform.Position = new Vector3(p.X + (offset?.X ?? 0), p.Y + (offset?.Y ?? 0), 0);
        o.AddComponent<SpriteRenderer>();
        var box = o.AddComponent<BoxCollider>();
        // The default box is half a unit square. Tests with solid objects pass their own size and
        // offset to choose the side of contact.
        box.Size = size ?? new Vector2(0.5f, 0.5f);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Gives an empty name when no clip is set, so a comparison simply fails instead of throwing.
    /// </summary>
    public string OwnClip => Stage.Source.Clip?.Name ?? "";

    public bool OwnSoundPlaying => Stage.Source.IsPlaying;

    /// <summary>
    /// Compares whole lines, so the text must match exactly. The count covers the log since the
    /// host started, including earlier loads, so tests with several deaths compare before and
    /// after.
    /// </summary>
    public static int Count(HeadlessHost host, string line) => host.Engine.Log.Lines.Count(l => l.Text == line);
}
