using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Enemies;

#pragma warning disable CS0649 // set by level data

/// The rat: walks between walls and sits still while the player is within sight ahead; once the
/// player is no longer ahead it walks on. It hurts only by the player's own touch rule for its
/// tag. It walks along its own left axis, so yaw 0 walks towards world left and yaw −180 right.
public sealed class RatAI : Component
{
    [Field] float enemySpeed = 5;            // units per second; 3 from the first frame nobody is ahead
    [Field] bool moveRight = true;           // which way the next wall turns us
    [Field] LayerMask layerMask;             // walls we turn at
    [Field] LayerMask playerLayerMask;       // what the sighting ray looks for
    [Field] bool sittingIdle;

    const float WallRayLength = 1;           // units
    const float SightRayLength = 10;         // units
    const float WalkingSpeed = 3;            // units per second

    /// The player is ahead and the rat sits still.
    public bool SittingIdle => sittingIdle;

    public float EnemySpeed => enemySpeed;

    protected override void Start()
    {
        // Our rays start inside our own collider.
        Engine.Physics.QueriesStartInColliders = false;
        StartRoutine(MoveRight());
        StartRoutine(DetectPlayer());
    }

    Vector2 Position2D => Transform.Position2D();

    Vector2 Ahead => Transform.Ahead();

    Animator? Animator => GetComponent<Animator>();

    IEnumerator MoveRight()
    {
        while (true)
        {
            // Sitting keeps the facing, and the wall test waits until we walk again.
            if (!sittingIdle)
            {
                if (this.WalkHitsWall(enemySpeed, WallRayLength, layerMask))
                {
                    Transform.EulerAngles = moveRight ? new Vector3(0, -180, 0) : Vector3.Zero;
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
            if (Engine.Physics.RayCast(Position2D, Ahead, SightRayLength, playerLayerMask) is not null)
            {
                if (!sittingIdle)
                {
                    Animator?.SetBool(AnimationNames.Idle, true);
                    sittingIdle = true;
                }
            }
            else
            {
                enemySpeed = WalkingSpeed;
                Animator?.SetBool(AnimationNames.Idle, false);
                sittingIdle = false;
            }
            yield return null;
        }
    }
}
