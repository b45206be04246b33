namespace Tovasko.Game.Player;

// The steps the health and pickup halves of the player fill in; unimplemented ones compile away.
public sealed partial class PlayerController
{
    /// Per-frame step 2: hearts, death.
    partial void UpdateHealthUI();

    /// Per-frame step 3: the mask ray.
    partial void RayUpdate();
}
