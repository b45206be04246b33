using Tovasko.Game.Mechanics;
using Tovasko.Runtime;

namespace Tovasko.Game.Player;

// Box mode: the headset hands the controls to the box, the box hands them back.
public sealed partial class PlayerController
{
    partial void DisableBoxControl(SceneObject box)
    {
        if (box.GetComponent<BoxController>() is { } controller) controller.Enabled = false;
        else Log.Error($"'{box.Name}' has no BoxController to park.");
    }

    partial void EnableBoxControl(SceneObject box)
    {
        if (box.GetComponent<BoxController>() is { } controller) controller.UpdateBoxPhysics();
        else Log.Error($"'{box.Name}' has no BoxController to steer; box mode has nothing to move.");
    }
}
