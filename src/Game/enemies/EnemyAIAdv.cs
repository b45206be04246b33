using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Enemies;

/// On a virus that enters by dropping: the first platform it lands on ends the fall for good.
/// From then on it hovers there, walking like any other virus, and the player meets it as a trigger.
public sealed class EnemyAIAdv : Component
{
    public bool isDroppped;   // kept for the level data; nothing reads it

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != Tags.Platform) return;
        if (GetComponent<RigidBody>() is { } body) body.GravityScale = 0;
        if (GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
    }
}
