using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Enemies;

#pragma warning disable CS0169, CS0414, CS0649 // set or kept by level data

/// The walking printer: patrols between walls and, while the player or the disco ball stands
/// within sight ahead with no wall between, stops and fires volleys of paper bullets from a pool
/// it makes at start. It walks along its own left axis: yaw 0 walks to world left, −180 to the right.
public sealed class PrinterAI : Component
{
    [Field] int health = 1;                  // kept for the level data; nothing reads it
    [Field] float enemySpeed = 5;            // units per second; 3 from the first frame without a target
    [Field] bool moveRight = true;           // which way the next wall turns us
    [Field] LayerMask layerMask;             // walls we turn at
    [Field] LayerMask playerLayerMask;       // what the sighting ray looks for; walls and ground in it are cover
    [Field] bool sittingIdle;
    [Field] SceneObject? bulletTemplate;
    List<SceneObject> bulletsInScene = [];
    [Field] float bulletSpeed = 10;          // impulse given to a fired bullet
    SceneObject? player;                     // the last target seen
    bool startFiring;
    int count = 3;                           // firing cycle counter: a multiple of 3 is a volley
    int bulletCount = 1;                     // shots fired in the current volley
    [Field] float rotateRay = 30;            // kept for the level data; nothing reads it

    public const int PoolSize = 10;
    const float WallRayLength = 1;           // units
    const float SightRayLength = 10;         // units
    const float WalkingSpeed = 3;            // units per second
    const float ShotGap = 1.5f;              // seconds between shots of a volley
    const float ReloadWait = 1;              // seconds before and during the reload pose

    /// The bullet pool, in creation order.
    public IReadOnlyList<SceneObject> Bullets => bulletsInScene;

    /// A target is ahead and the printer stands still.
    public bool SittingIdle => sittingIdle;

    /// The last target the sighting ray found, or null.
    public SceneObject? LastTarget => player.Alive() ? player : null;

    protected override void Start()
    {
        // Our rays start inside our own collider.
        Engine.Physics.QueriesStartInColliders = false;
        bulletsInScene = [];
        if (bulletTemplate is null) Log.Error($"PrinterAI on '{Name}' has no bullet template; it will not shoot.");
        else
        {
            for (var i = 0; i < PoolSize; i++)
            {
                var bullet = Engine.Instantiate(bulletTemplate, Transform.Position, Quaternion.Identity);
                bullet.SetActive(false);
                bulletsInScene.Add(bullet);
            }
        }
        StartRoutine(MoveRight());
        StartRoutine(DetectPlayer());
        StartRoutine(StartFiring());
    }

    protected override void OnDestroy()
    {
        // The pool has no parent, so it would outlive us.
        foreach (var bullet in bulletsInScene)
            if (bullet.Alive()) Destroy(bullet);
    }

    Vector2 Position2D => Transform.Position2D();

    Vector2 Ahead => Transform.Ahead();

    Animator? Animator => GetComponent<Animator>();

    IEnumerator MoveRight()
    {
        while (true)
        {
            if (!sittingIdle)
            {
                if (this.WalkHitsWall(enemySpeed, WallRayLength, layerMask))
                {
                    // The other way round from the virus: a printer set at yaw 0 keeps its
                    // facing at the first wall and turns at the next hit, a frame later.
                    Transform.EulerAngles = moveRight ? Vector3.Zero : new Vector3(0, -180, 0);
                    moveRight = !moveRight;
                }
            }
            yield return null;
        }
    }

    IEnumerator DetectPlayer()
    {
        while (true)
        {
            var hit = Engine.Physics.RayCast(Position2D, Ahead, SightRayLength, playerLayerMask);
            // Whatever else the ray meets first (a wall, a step, a block) is cover.
            if (hit is not { } h || (h.Tag != Tags.Player && h.Tag != Tags.DiscoBall)) PlayerNotDetected();
            else
            {
                if (!sittingIdle)
                {
                    Animator?.SetBool(AnimationNames.Idle, true);
                    sittingIdle = true;
                }
                player = h.SceneObject;
                startFiring = true;
            }
            yield return null;
        }
    }

    public void PlayerNotDetected()
    {
        enemySpeed = WalkingSpeed;
        Animator?.SetBool(AnimationNames.Idle, false);
        startFiring = false;
        sittingIdle = false;
    }

    IEnumerator StartFiring()
    {
        while (true)
        {
            if (!startFiring)
            {
                yield return null;
                continue;
            }
            if (count % 3 == 0)
            {
                Animator?.SetBool(AnimationNames.Reload, false);
                if (bulletCount < 3)
                {
                    Fire();
                    bulletCount++;
                    yield return new WaitSeconds(ShotGap);
                }
                else
                {
                    // The last shot of a volley comes after its wait, target or not.
                    yield return new WaitSeconds(ShotGap);
                    Fire();
                    count++;
                    bulletCount = 1;
                }
            }
            else
            {
                yield return new WaitSeconds(ReloadWait);
                Animator?.SetBool(AnimationNames.Reload, true);
                count++;
            }
        }
    }

    public void Fire()
    {
        SceneObject? bullet = null;
        foreach (var b in bulletsInScene)
        {
            if (b.Alive() && !b.ActiveSelf)
            {
                bullet = b;
                break;
            }
        }
        if (bullet is null) return;

        GetComponent<AudioSource>()?.Play();
        bullet.Transform.Position = Transform.Position;
        bullet.Transform.Rotation = Transform.Rotation;
        bullet.SetActive(true);
        var right = Transform.Right;
        bullet.GetComponent<RigidBody>()?.AddImpulse(new Vector2(right.X, right.Y) * -bulletSpeed);
    }
}
