using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

// Both cameras come from level data.
#pragma warning disable CS0649

/// A trigger zone that hands the view to a platform camera while the player is inside.
public sealed class PlatformFocus : Component
{
    const int DropBelowPlayer = 3;

    [Field] VirtualCamera? playerVC;
    [Field] VirtualCamera? platformVC;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player || !playerVC.Alive() || !platformVC.Alive()) return;
        platformVC.Priority = playerVC.Priority + 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.Player || !playerVC.Alive() || !platformVC.Alive()) return;
        platformVC.Priority = playerVC.Priority - DropBelowPlayer;
    }
}
