using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0169, CS0649 // set by level data

/// The remote box the player steers from the headset. It stays parked until the player hands it
/// the controls, walks the way it faces, jumps from the ground, and once it rests on a pressure
/// plate it stays there for good and hands the controls back.
public sealed class BoxController : Component
{
    const float SteeredGravity = 3;
    static readonly Vector3 FacingRight = new(0, 0, 0);
    static readonly Vector3 FacingLeft = new(0, -180, 0);

    public float uchalneKiTikat = 10;         // jump impulse, straight up
    public float speed = 3;                   // walking speed, units per second
    RigidBody? rigidbody2D;                   // own body
    bool goRight;                             // the right control is held
    public bool goLeft;                       // the left control is held
    [Field] LayerMask pressurePlateMask;      // kept for the level data; nothing reads it
    public bool pressurePlatePressed;         // delivered onto a plate; never cleared in the level
    SceneObject? player;                      // the object with the PlayerController
    bool isGrounded;                          // the latest ground test
    [Field] Transform? feetPos;               // ground-test centre
    [Field] float checkRadius;                // ground-test radius, units
    [Field] LayerMask whatIsGround;           // layers that count as ground

    /// The latest ground test.
    public bool IsGrounded => isGrounded;

    // The player may hand over control before this component's first start.
    RigidBody? Body => rigidbody2D ??= GetComponent<RigidBody>();

    protected override void Start()
    {
        rigidbody2D = GetComponent<RigidBody>();
        if (rigidbody2D is null) Log.Error($"{this} has no RigidBody: it can neither jump nor stay on a plate.");
        player = FindFirst<PlayerController>()?.SceneObject;
    }

    protected override void Update()
    {
        GroundCheck();
        if (goLeft || goRight)
        {
            // Either control walks the box the way it faces; the last one pressed set the facing.
            var right = Transform.Right;
            Transform.Position += new Vector3(right.X, right.Y, 0) * (speed * Time.DeltaTime);
        }
    }

    void GroundCheck()
    {
        if (!feetPos.Alive())
        {
            isGrounded = false;
            return;
        }
        var p = feetPos!.Position;
        isGrounded = Engine.Physics.OverlapCircle(new Vector2(p.X, p.Y), checkRadius, whatIsGround) is not null;
    }

    public void LeftButtonDown()
    {
        goLeft = true;
        Transform.EulerAngles = FacingLeft;
    }

    public void LeftButtonUp() => goLeft = false;

    public void RightButtonDown()
    {
        Transform.EulerAngles = FacingRight;
        goRight = true;
    }

    public void RightButtonUp() => goRight = false;

    /// From the ground only; the ground test is not cleared by the jump itself.
    public void JumpBox()
    {
        if (!isGrounded) return;
        Body?.AddImpulse(new Vector2(0, uchalneKiTikat));
        // The level data may give the box a bump to play on its own source.
        GetComponent<AudioSource>()?.Play();
    }

    /// The player hands the controls to the box.
    public void UpdateBoxPhysics()
    {
        Enabled = true;
        if (Body is { } body) body.GravityScale = SteeredGravity;
        else Log.Error($"{this} has no RigidBody to steer.");
        if (GetComponent<Collider>() is { } collider) collider.Enabled = true;
    }

    /// A plate calls this in every step the box rests on it, with its circuit if it has one
    /// (else the level's first circuit lights).
    public void PressurePlateActivated(PressurePlatePlatform? circuit = null)
    {
        // Weightless, so it stays on the plate.
        if (Body is { } body) body.GravityScale = 0;
        pressurePlatePressed = true;
        var controller = player.Alive() ? player!.GetComponent<PlayerController>() : null;
        // Control goes back once: the plate keeps calling while the box rests there, and a
        // player already out of the headset (or dying, or steering another box) must not have
        // the HUD forced back on.
        if (controller is not null && controller.inHeadset && controller.Steers(SceneObject)) controller.PlayerOutHeadsetReset();
        Log.Info("PressurePlateActivated");
        (circuit.Alive() ? circuit : FindFirst<PressurePlatePlatform>())?.LitCircuit();
    }
}
