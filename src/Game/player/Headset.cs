using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

#pragma warning disable CS0649 // set by level data

/// The headset that hands the controls to the box. Its first child is the anchor the player
/// hangs from. It works once: the first touch switches its own trigger off.
///
/// A level with one box leaves the fields empty: the player steers the box named ControlBox,
/// shows BoxHUD and raises its own box camera. A level with more boxes gives each headset its
/// own box, controls and camera.
public sealed class Headset : Component
{
    [Field] SceneObject? box;                 // the box it steers; none: the level's ControlBox
    [Field] SceneObject? boxHud;              // the controls shown meanwhile; none: the level's BoxHUD
    [Field] VirtualCamera? boxCamera;         // the camera on that box; none: the player's box camera

    public SceneObject? Box => box.Alive() ? box : null;

    public SceneObject? BoxHud => boxHud.Alive() ? boxHud : null;

    public VirtualCamera? BoxCamera => boxCamera.Alive() ? boxCamera : null;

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
