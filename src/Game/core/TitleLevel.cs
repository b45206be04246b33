using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Core;

/// The card that opens every level. Its real-time animation freezes the game and hides the HUD
/// (`HUDDisable`), then at its end hands over to play (`HUDEnable`).
public sealed class TitleLevel : Component
{
    SceneObject? hud;                 // "HUD", found at start
    Animator? titleImageAnimator;     // the card's own controller

    protected override void Start() => FindReferences();

    // The card's animation may reach its first event before this component's start.
    void FindReferences()
    {
        if (!hud.Alive()) hud = FindByName(ObjectNames.Hud);
        if (!titleImageAnimator.Alive()) titleImageAnimator = GetComponent<Animator>();
    }

    public void HUDDisable()
    {
        FindReferences();
        Time.TimeScale = 0;
        if (hud.Alive()) hud.SetActive(false);
    }

    public void ChangeState()
    {
        FindReferences();
        titleImageAnimator?.SetBool(AnimationNames.StartLevel, true);
    }

    public void HUDEnable()
    {
        FindReferences();
        Time.TimeScale = 1;
        if (FindFirst<PlayerController>() is { } player)
        {
            LevelClock.Of(Engine).CardEnded();
            player.Resurrection();
            player.StartRoutine(player.CameraToPlayer());
        }
        else Log.Info($"TitleLevel on '{Name}': no player in the scene to hand over to.");
        CallLater(nameof(ShowHUD), 2);
    }

    public void ShowHUD()
    {
        if (hud.Alive()) hud.SetActive(true);
        SceneObject.SetActive(false);
    }
}
