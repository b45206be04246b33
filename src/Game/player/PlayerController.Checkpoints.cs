using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Player;

// Starting a reloaded level at a checkpoint flag instead of the level's start.
public sealed partial class PlayerController
{
    /// Puts the player at a flag, before the level starts, as it was there: with the key (which
    /// then is gone from its place) if it had been taken, and with the masks then in hand.
    public void StartAt(Vector3 position, bool hasKey, int masks)
    {
        Transform.Position = position;
        numOfMask = masks;
        FindFirst<InGameUI>()?.ShowMaskCount();
        if (!hasKey) return;
        _hasKeyToLift = true;
        foreach (var key in FindAllByTag(Tags.Key))
            if (key.GetComponent<Collider>() is { } pickup) HidePickup(pickup);
    }
}
