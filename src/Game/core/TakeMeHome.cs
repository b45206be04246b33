using System.Collections;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Core;

/// The end of the game: covers the screen, remembers that the game was finished (the menu then
/// opens the credits once) and goes back to the entry scene.
public sealed class TakeMeHome : Component
{
    [Field] float homeSeconds = 1.5f;   // game seconds on the cover before the entry scene loads

    protected override void OnCreate()
    {
        StartRoutine(TransitionImage(homeSeconds));
        if (FindFirst<PlayerController>() is { } player)
        {
            if (player.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
            // The player finds its HUD only at its start, which comes after this.
            var hud = player.hud.Alive() ? player.hud : FindByName(ObjectNames.Hud);
            if (hud.Alive()) hud.SetActive(false);
        }
        Settings.Set(SettingsKeys.Game, 1);
    }

    /// Home at once, without waiting out the cover.
    public void GoHome() => Scenes.Load(SceneRefs.Entry);

    /// The stats screen instead of home; the finish is remembered either way.
    public void ShowStats() => Scenes.Load(SceneRefs.Stats);

    IEnumerator TransitionImage(float time)
    {
        FindFirst<TransitionImageLevel1>()?.Cover();
        yield return new WaitSeconds(time);
        Scenes.Load(SceneRefs.Entry);
    }
}
