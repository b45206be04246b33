using System.Collections;
using Tovasko.Runtime;

namespace Tovasko.Game.Player;

// The view moves only by priorities: the highest enabled virtual camera is what the main camera shows.
public sealed partial class PlayerController
{
    const float ReturnSeconds = 1;       // real time: the title card runs with time frozen
    const float HintReturnSeconds = 2;

    public void MoveCamera() => StartRoutine(CameraToPlayer());

    /// Shows the lift key for a moment, then returns to the player.
    /// The level has a key camera to show: the HUD's hint button has something to do.
    public bool CanShowKey => keyVC.Alive() && playerVC.Alive();

    public void HintKeyMoveCamera()
    {
        if (keyVC.Alive() && playerVC.Alive()) keyVC.Priority = playerVC.Priority + 1;
        StartRoutine(CameraToPlayer2());
    }

    public IEnumerator CameraToPlayer()
    {
        yield return new WaitRealSeconds(ReturnSeconds);
        KeyCameraBelowPlayer();
    }

    public IEnumerator CameraToPlayer2()
    {
        yield return new WaitRealSeconds(HintReturnSeconds);
        KeyCameraBelowPlayer();
    }

    void KeyCameraBelowPlayer()
    {
        if (keyVC.Alive() && playerVC.Alive()) keyVC.Priority = playerVC.Priority - 1;
    }
}
