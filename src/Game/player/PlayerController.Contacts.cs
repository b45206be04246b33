using Tovasko.Game.Core;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Player;

// Contacts are sorted by the other object's tag; health and pickups get their say through the seams.
public sealed partial class PlayerController
{
    protected override void OnCollisionEnter(Collision collision)
    {
        WallContact(collision);
        HealthCollisionEnter(collision);
        PickupCollisionEnter(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        WallContact(collision);
        HealthCollisionStay(collision);
    }

    protected override void OnCollisionExit(Collision collision) => WallContact(collision);

    protected override void OnTriggerEnter(Collider other)
    {
        HealthTriggerEnter(other);
        PickupTriggerEnter(other);
    }

    protected override void OnTriggerStay(Collider other) => PickupTriggerStay(other);

    protected override void OnTriggerExit(Collider other) => PickupTriggerExit(other);

    // Against a wall the run pose would slide on the spot.
    void WallContact(Collision collision)
    {
        if (collision.Tag == Tags.Wall) playerAnimator?.Play(AnimationNames.Idle);
    }
}
