using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// Swings an arm with a weight to and fro about a pivot: four phases of about a second each,
/// slowing towards each end and speeding up towards the bottom, so the authored angle is the
/// bottom of the swing. The weight hurts by its tag, through the player's own contact rules.
public sealed class PendulumEnemy : Component
{
    [Field] Transform? rotationPoint;        // marks the pivot
    [Field] Transform? rotationParent;       // the joint that turns; placed on the pivot at start
    [Field] Transform? PHand;                // the arm, hung on the joint at start
    [Field] Transform? bump;                 // the weight at the arm's end
    [Field] Transform? bumpPos;              // marks where the weight hangs
    public float timer;                      // seconds spent in the current phase
    public float speed = 1;                  // largest turn per physics step, degrees
    public int phase;                        // quarter of the swing, 0 to 3

    /// Seconds in one phase.
    const float PhaseSeconds = 1;

    protected override void Start()
    {
        if (rotationParent is null)
        {
            Log.Error($"PendulumEnemy on '{Name}' has no rotationParent; it will not swing.");
            return;
        }
        if (rotationPoint is not null) rotationParent.Position = rotationPoint.Position;
        PHand?.SetParent(rotationParent, keepWorld: true);
        if (bump is null) return;
        if (bumpPos is not null) bump.Position = bumpPos.Position;
        if (PHand is not null) bump.SetParent(PHand, keepWorld: true);
    }

    // The turn is per step, not per second: the swing's reach follows the physics step.
    protected override void PhysicsUpdate()
    {
        timer += Time.FixedDeltaTime;
        if (timer > PhaseSeconds)
        {
            timer = 0;
            phase = (phase + 1) % 4;         // keeps the sign: a negative phase climbs back to 0
        }
        var turn = phase switch
        {
            0 => speed * (1 - timer),
            1 => -speed * timer,
            2 => -speed * (1 - timer),
            3 => speed * timer,
            _ => 0,
        };
        if (turn != 0) rotationParent?.Rotate(new Vector3(0, 0, turn));
    }
}
