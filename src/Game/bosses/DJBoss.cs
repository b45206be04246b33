using System.Collections;
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Bosses;

#pragma warning disable CS0649 // set by level data

/// The DJ boss in the fight: walks the stage along its own left axis and turns at every wall.
/// Whether touching it hurts comes from its tag in the level data.
public sealed class DJBoss : Component
{
    [Field] float enemySpeed = 5;            // units per second
    [Field] bool moveRight = true;           // the facing the next wall gives, not the current way
    [Field] LayerMask layerMask;             // what counts as a wall

    const float WallRayLength = 1;           // units

    protected override void Start() => StartRoutine(MoveRight());

    IEnumerator MoveRight()
    {
        while (true)
        {
            if (this.WalkHitsWall(enemySpeed, WallRayLength, layerMask))
            {
                // Authored facing left, the first wall keeps that facing and the next frame turns
                // us; from then on every wall turns us.
                Transform.EulerAngles = moveRight ? Vector3.Zero : new Vector3(0, -180, 0);
                moveRight = !moveRight;
            }
            yield return null;
        }
    }
}
