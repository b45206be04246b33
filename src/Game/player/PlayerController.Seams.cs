using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Player;

// The steps the other halves of the player fill in; unimplemented ones compile away.
public sealed partial class PlayerController
{
    /// Per-frame step 2: hearts, death.
    partial void UpdateHealthUI();

    /// Per-frame step 3: the mask ray.
    partial void RayUpdate();

    partial void HealthCollisionEnter(Collision collision);
    partial void HealthCollisionStay(Collision collision);
    partial void HealthTriggerEnter(Collider other);
    partial void PickupTriggerEnter(Collider other);
    partial void PickupTriggerStay(Collider other);
    partial void PickupTriggerExit(Collider other);
    partial void PickupCollisionEnter(Collision collision);

    /// Level start, and leaving box mode: the box stays still until the headset hands it control.
    partial void DisableBoxControl(SceneObject box);

    /// Entering box mode at the headset: the box becomes steerable.
    partial void EnableBoxControl(SceneObject box);
}
