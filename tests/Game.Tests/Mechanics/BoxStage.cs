/*
 * Builds the box puzzle into a HealthLevel and gives tests direct hold of its objects and
 * components. A test picks the pieces with init properties and calls Start, during which the level
 * runs Build through its Extra hook. Only then are the object fields filled, and those of a piece
 * left out stay null. EnterBoxMode then plays the hand-over, and the gate and plate properties
 * read the outcome from colliders and animators.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

/// The player level with the box puzzle on the ground strip (top at y = 0): the headset at
/// x = 3, the parked box at x = 5, a plate flush with the ground at x = 7.5 and its gate at x = 9.5;
/// a circuit platform with an unlit child sprite. Pieces may be left out.
public sealed class BoxStage
{
    public const float BoxStartX = 5, PlateX = 7.5f, GateX = 9.5f;
    public const float BoxMass = 1;

    public readonly HealthLevel Level;
    public SceneObject Headset = null!, Box = null!, Plate = null!, Gate = null!, Circuit = null!;
    public BoxController Controller = null!;
    public RigidBody BoxBody = null!;
    public PressurePlate PlateComponent = null!;
    public Animator PlateAnimator = null!, GateAnimator = null!;
    public BoxCollider GateCollider = null!;
    /// <summary>
    /// Shared by all stages, so a test can compare a renderer's sprite with these by reference.
    /// </summary>
    public static readonly Sprite Unlit = HealthLevel.MakeSprite("unlit"), Lit = HealthLevel.MakeSprite("lit");

    public bool WithBox { get; init; } = true;
    public bool WithHeadset { get; init; } = true;
    public bool WithCircuit { get; init; } = true;
    public bool WithPlate { get; init; } = true;
    public bool WithLevelManager { get; init; }
    /// <summary>
    /// Read when Build runs, so it has to be set in the initializer, before Start.
    /// </summary>
    public float BoxX { get; init; } = BoxStartX;

    /// <summary>
    /// Init properties are assigned after the constructor body. The lambda puts off reading them
    /// until the level is built.
    /// </summary>
    public BoxStage() => Level = new HealthLevel { Extra = (e, _) => Build(e) };

    public PlayerController Player => Level.Player;

    public HeadlessHost Start()
    {
        var host = Level.Start();
        host.Step(2);
        return host;
    }

    void Build(Engine e)
    {
        if (WithHeadset)
        {
            Headset = e.CreateObject("Headset");
            Headset.Tag = Tags.Headset;
            Headset.Transform.Position = new Vector3(3, 3, 0);
            e.CreateObject("Anchor", Headset.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            var trigger = Headset.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Centred at y = 3 and 6 high, the trigger spans y 0 to 6, so a player walking on the
            // ground cannot pass under it.
            trigger.Size = new Vector2(1, 6);
            Headset.AddComponent<Headset>();
        }
        if (WithBox) BuildBox(e);
        if (WithPlate) BuildPlateAndGate(e);
        if (WithCircuit)
        {
            Circuit = e.CreateObject("Circuit");
            Circuit.AddComponent<PressurePlatePlatform>().Set("unlitCircuit", Unlit).Set("litCircuit", Lit);
            // The sprite sits on a child, not on the platform object itself.
            e.CreateObject("Lights", Circuit.Transform).AddComponent<SpriteRenderer>().Sprite = Unlit;
        }
        // Comes last because it takes PlateComponent, which BuildPlateAndGate sets.
        if (WithLevelManager)
            e.CreateObject("LevelManager").AddComponent<LevelManager>().Set("pressurePlates", new[] { PlateComponent });
    }

    void BuildBox(Engine e)
    {
        Box = e.CreateObject(ObjectNames.ControlBox);
        Box.Tag = Tags.ControlBox;
        Box.Layer = e.Layers.NameToLayer("Box");
        // Half the collider's height of 0.8, so the underside rests exactly on the ground at y =
        // 0.
        Box.Transform.Position = new Vector3(BoxX, 0.4f, 0);
        BoxBody = Box.AddComponent<RigidBody>();
        BoxBody.Mass = BoxMass;
        BoxBody.FreezeRotation = true;
        BoxBody.GravityScale = 1;             // as authored: it rests, parked
        Box.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        var feet = e.CreateObject("Feet", Box.Transform);
        // Puts the feet at world y = 0, where a check radius of 0.1 reaches the ground.
        feet.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        // Set finds members by name, so these strings must follow any renaming in BoxController.
        Controller = Box.AddComponent<BoxController>()
            .Set("feetPos", feet.Transform)
            .Set("checkRadius", 0.1f)
            .Set("whatIsGround", LayerMask.FromNames(e, "Ground"));
    }

    void BuildPlateAndGate(Engine e)
    {
        Gate = e.CreateObject("Gate");
        // The collider covers y 0 to 3 and x 9.25 to 9.75, standing on the ground.
        Gate.Transform.Position = new Vector3(GateX, 1.5f, 0);
        GateCollider = Gate.AddComponent<BoxCollider>();
        GateCollider.Size = new Vector2(0.5f, 3);
        GateAnimator = Gate.AddComponent<Animator>();
        GateAnimator.Controller = HealthLevel.Controller("gate", [AnimationNames.NewGateClose, AnimationNames.NewGateOpen]);

        // Flush with the ground, so the box walks onto it.
        Plate = e.CreateObject("Plate");
        // The box's ground test looks at this layer only, so the box still counts as grounded on
        // the plate.
        Plate.Layer = e.Layers.NameToLayer("Ground");
        // With a height of 0.2 the top lies at y = 0; the plate covers x 6.75 to 8.25.
        Plate.Transform.Position = new Vector3(PlateX, -0.1f, 0);
        Plate.AddComponent<BoxCollider>().Size = new Vector2(1.5f, 0.2f);
        PlateAnimator = Plate.AddComponent<Animator>();
        PlateAnimator.Controller = HealthLevel.Controller("plate", [AnimationNames.PressurePlateReleased, AnimationNames.PressurePlatePressed]);
        PlateComponent = Plate.AddComponent<PressurePlate>().Set("gateAssociated", Gate);
    }

    /// Walks the player right into the headset and lets go of the button.
    public void EnterBoxMode(HeadlessHost host)
    {
        Player.RightButtonDown();
        // The headset takes the player as a child, so a parent is the sign of arrival.
        Assert.True(host.StepUntil(() => Player.Transform.Parent is not null, 120), "the player never reached the headset");
        // Released so that the player's own walk input does not stay held in box mode.
        Player.RightButtonUp();
        host.Step(2);
    }

    /// <summary>
    /// Needs both the collider off and the open animation playing. If the two disagree, GateOpen
    /// and GateClosed are both false, so one is not the negation of the other.
    /// </summary>
    public bool GateOpen => !GateCollider.Enabled && GateAnimator.IsPlaying(AnimationNames.NewGateOpen);

    public bool GateClosed => GateCollider.Enabled && GateAnimator.IsPlaying(AnimationNames.NewGateClose);

    public bool PlatePressed => PlateAnimator.IsPlaying(AnimationNames.PressurePlatePressed);

    public int Lines(HeadlessHost host, string line) => HealthLevel.Count(host, line);
}
