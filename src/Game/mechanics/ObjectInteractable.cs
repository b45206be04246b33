using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// Shows a message while something stands in its trigger area. On the lift the message is for
/// a player who has not found the key yet.
public sealed class ObjectInteractable : Component
{
    [Field] SceneObject? messagebox;

    protected override void OnTriggerEnter(Collider other)
    {
        if (ShowsFor(other)) messagebox?.SetActive(true);
    }

    // The same test as on entry: a player who took the key inside the lift's area leaves the
    // message up, since the test no longer passes.
    protected override void OnTriggerExit(Collider other)
    {
        if (ShowsFor(other)) messagebox?.SetActive(false);
    }

    bool ShowsFor(Collider other)
    {
        if (Tag != Tags.Lift) return true;
        if (other.Tag != Tags.Player) return false;
        var player = other.SceneObject.GetComponentInParent<PlayerController>();
        return player is not null && !player._hasKeyToLift;
    }
}
