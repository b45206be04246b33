using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Game.Enemies;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Player;

// Many private fields are set only by level data, or read only by the other halves of the class.
#pragma warning disable CS0169, CS0414, CS0649

/// The player character: set-up at level start, the per-frame steps, running, jumping with one
/// air jump, the ground check and wall contacts (Movement, Contacts); health, damage and death
/// (Health); pickups, the mask throw, the lift and the headset (Pickups); camera switching (Cameras).
/// The fields below are the whole state of the class, in one place; defaults are the tuning the
/// level data may override.
public sealed partial class PlayerController : Component
{
    public int health = 3;                    // full hearts; read from the store at start
    public int numOfHearts = 3;               // heart containers; read from the store at start
    [Field] UIImage?[] hearts = [];           // heart icons, left to right
    [Field] Sprite? fullHeart;
    [Field] Sprite? emptyHeart;
    public float speed = 3;                   // running speed, units per second
    public float uchalneKiTikat = 10;         // jump impulse; also the knockback and death hop
    RigidBody? rigidbody2D;                   // own body, found at start
    bool goRight;                             // the right button is held
    public bool goLeft;                       // the left button is held
    Animator? playerAnimator;                 // own controller, found at start
    bool isGrounded;                          // the latest ground check
    long groundJumpStep = -1;                 // fixed step count at the last ground jump: no ground until a step has run
    [Field] Transform? feetPos;               // ground-check centre; its object holds the death sound
    [Field] float checkRadius;                // ground-check radius, units
    [Field] LayerMask whatIsGround;           // layers that count as ground
    [Field] LayerMask whatIsWall;             // layers the run stops at; none: the body alone stops it
    [Field] float wallClearance = 0.4375f;    // units from the centre to the front of the picture, kept off walls
    public float jumpTime;                    // kept for the level data; nothing reads it
    public bool secondJumpAvail;              // an air jump is left; only JumpPlayer changes it
    [Field] Sprite? damagedChair;             // given to an "Enemy" object broken by a solid hit
    public bool _hasKeyToLift;
    bool closeLift;
    public bool _actionButtonPressed;         // the wash action has been used in this level
    [Field] SceneObject? deathImage;          // kept for the level data; nothing reads it
    [Field] LayerMask enemyLayerMask;         // virus layers for the mask ray
    public int numOfMask;
    readonly List<Vector3> masksTaken = [];   // where the masks picked up in this level lay
    public EnemyAI? enemy;                    // the virus in the mask ray
    Action? OnMaskPickup;
    [Field] SceneObject? mask;                // the mask that flies when thrown
    Vector2 maskDirection;
    bool maskReached;
    public SceneObject? hud;                  // "HUD", found at start
    SceneObject? boxHud;                      // "BoxHUD", found at start
    SceneObject? boxController;               // "ControlBox", found at start
    SceneObject? steeredBox;                  // from the last headset: the box, its controls and camera
    SceneObject? steeredHud;
    VirtualCamera? steeredCamera;
    bool hanging;                             // in box mode, hanging from a headset
    SceneObject? mainCamera;                  // tagged "MainCamera", found at start
    [Field] VirtualCamera? playerVC;
    [Field] VirtualCamera? boxVC;
    [Field] VirtualCamera? keyVC;             // on the lift key
    SceneObject? runningEffect;               // third child: the running dust
    public float frequency = 20;              // idle camera sway, radians per second
    public float magnitude = 0.5f;            // idle camera sway, units
    bool isDead;
    double graceUntil;                        // game time the grace assist protects until
    [Field] AudioClip? jumpSound;
    [Field] AudioClip? maskPickupSound;
    [Field] AudioClip? landSound;             // a landing after a real fall
    bool wasGrounded = true;                  // the ground check before this one
    float airborneSeconds;                    // game time since the feet left the ground
    [Field] AudioClip? throwingMaskSound;
    [Field] AudioClip? healingSound;
    [Field] AudioClip? damageSound;
    [Field] AudioClip? deathSound;            // kept for the level data; the feet source plays death
    bool playKeySound = true;
    public bool inHeadset = true;             // a headset contact may start box mode
    bool isDeathSoundPlaying;
    bool playLiftSound = true;

    /// The first live player's position and health, for run reports; null without a player.
    public static (Vector3 Position, int Health)? Probe(Engine engine) =>
        engine.FindFirst<PlayerController>() is { } p ? (p.Transform.Position, p.health) : null;
}
