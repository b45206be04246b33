using System.Collections;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Core;

/// The end of the game: covers the screen, remembers that the game was finished (the menu then
/// opens the credits once) and goes back to the entry scene.
public sealed class TakeMeHome : Component
{
    protected override void OnCreate()
    {
        StartRoutine(TransitionImage(1.5f));
        if (FindFirst<PlayerController>() is { } player)
        {
            if (player.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
            // The player finds its HUD only at its start, which comes after this.
            var hud = player.hud.Alive() ? player.hud : FindByName(ObjectNames.Hud);
            if (hud.Alive()) hud.SetActive(false);
        }
        Settings.Set(SettingsKeys.Game, 1);
    }

    IEnumerator TransitionImage(float time)
    {
        FindFirst<TransitionImageLevel1>()?.Cover();
        yield return new WaitSeconds(time);
        Scenes.Load(SceneRefs.Entry);
    }
}
