using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Player;

// Starting a reloaded level at a checkpoint flag instead of the level's start.
public sealed partial class PlayerController
{
    const float SamePlace = 0.01f;            // units: a mask that lies here is the one picked up before

    public IReadOnlyList<Vector3> MasksTaken => masksTaken;

    /// Puts the player at a flag, before the level starts, as it was there: with the key (which
    /// then is gone from its place) if it had been taken, and with the masks then in hand (the
    /// ones it had picked up gone from their places, so none is taken twice).
    public void StartAt(Vector3 position, bool hasKey, int masks, IReadOnlyList<Vector3> masksTakenBefore)
    {
        Transform.Position = position;
        numOfMask = masks;
        FindFirst<InGameUI>()?.ShowMaskCount();
        foreach (var mask in FindAllByTag(Tags.Mask))
        {
            var at = mask.Transform.Position;
            if (!masksTakenBefore.Any(p => Vector3.Distance(p, at) < SamePlace)) continue;
            masksTaken.Add(at);
            mask.SetActive(false);
        }
        if (!hasKey) return;
        _hasKeyToLift = true;
        foreach (var key in FindAllByTag(Tags.Key))
            if (key.GetComponent<Collider>() is { } pickup) HidePickup(pickup);
    }
}
