using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Player;

/// Keeps its object level with the player: it follows up and down only, at a fixed x of `offset.x`.
public sealed class FollowPlayer : Component
{
    public Transform? player;
    public Vector3 offset;

    protected override void Update()
    {
        if (!player.Alive()) return;
        var p = player.Position;
        Transform.Position = new Vector3(0, p.Y, p.Z) + offset;
    }
}
