using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Player;

/// The headset that hands the controls to the box. Its first child is the anchor the player
/// hangs from. It works once: the first touch switches its own trigger off.
public sealed class Headset : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        ColliderDisable();
        if (other.GetComponentInParent<PlayerController>() is { } player) player.inHeadset = true;
    }

    public void ColliderDisable()
    {
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
    }
}
