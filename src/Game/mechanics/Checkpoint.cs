using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// A flag on a pole that the player raises by touching it. The level's run remembers it by the
/// object's name (unique in its level), so a flag raised before a death is up again after the
/// reload; with the checkpoint assist on, that death starts the player here.
public sealed class Checkpoint : Component
{
    [Field] Sprite? lowered;
    [Field] Sprite? raised;
    [Field] Vector2 spawnOffset = new(0, 0.5f);   // units from the foot of the pole to the player's centre

    public bool IsRaised { get; private set; }

    /// Where a player starting at this flag stands.
    public Vector3 SpawnPoint => Transform.Position + new Vector3(spawnOffset, 0);

    protected override void Start()
    {
        if (FindAll<Checkpoint>().Count(c => c.Name == Name) > 1)
            Log.Error($"Two checkpoint flags in this level are named '{Name}'; a death after either may start the player at the other.");
        Show(CheckpointRun.Of(Engine).HasRaised(Name));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player || other.GetComponentInParent<PlayerController>() is not { } player) return;
        CheckpointRun.Of(Engine).Reach(Scenes.CurrentIndex, Name, player._hasKeyToLift, player.numOfMask, player.MasksTaken);
        if (IsRaised) return;
        Show(true);
        GetComponent<AudioSource>()?.Play();
    }

    void Show(bool up)
    {
        IsRaised = up;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = up ? raised : lowered;
    }
}
