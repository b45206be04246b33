/*
 * Plays a small final scene headless and checks what TakeMeHome does once it is loaded: a stored
 * finish flag, a covered screen, a hidden player and HUD, and a return to build index 0. Both
 * tests load index 12 from a two-scene BuildList and then advance the host by seconds, so the
 * delay is measured in stepped time.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Core;

public class TakeMeHomeTests
{
    [Fact]
    public void The_final_scene_remembers_the_finish_covers_the_screen_hides_player_and_hud_and_goes_home_after_one_and_a_half_seconds()
    {
        // Assigned by the build lambda of scene 12, so nothing may read these three before
        // Load(12) has run.
        Animator overlay = null!;
        SceneObject hud = null!;
        SpriteRenderer sprite = null!;
        var list = new BuildList()
            .Add(0, "Entry", e => e.CreateObject("Stage"))
            .Add(12, "Final", e =>
            {
                hud = e.CreateObject(ObjectNames.Hud);
                var player = e.CreateObject("Player");
                sprite = player.AddComponent<SpriteRenderer>();
                player.AddComponent<PlayerController>();
                var cover = e.CreateObject("Overlay");
                overlay = cover.AddComponent<Animator>();
                overlay.Controller = Controllers.Overlay();
                cover.AddComponent<TransitionImageLevel1>();
                e.CreateObject("Home").AddComponent<TakeMeHome>();
            });
        using var host = GameHost.Headless(list);
        host.Load(12);

        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Game));
        Assert.Equal(AnimationNames.ZeroToOne, overlay.CurrentState);
        Assert.False(hud.ActiveSelf);
        Assert.False(sprite.Enabled);

        // Brackets the 1.5 s delay: at 1.4 s the final scene must still be current, at 1.55 s
        // scene 0 must have replaced it.
        host.StepSeconds(1.4f);
        Assert.Equal(12, host.Engine.Scenes.CurrentIndex);
        host.StepSeconds(0.15f);
        Assert.Equal(0, host.Engine.Scenes.CurrentIndex);
    }

    [Fact]
    public void Without_player_or_overlay_it_still_stores_the_finish_and_goes_home()
    {
        // The final scene holds the TakeMeHome object alone, so a lookup for the player, HUD or
        // overlay finds nothing and must not stop the flag or the delayed load.
        var list = new BuildList()
            .Add(0, "Entry", e => e.CreateObject("Stage"))
            .Add(12, "Final", e => e.CreateObject("Home").AddComponent<TakeMeHome>());
        using var host = GameHost.Headless(list);
        host.Load(12);
        host.StepSeconds(1.6f);
        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Game));
        Assert.Equal(0, host.Engine.Scenes.CurrentIndex);
    }
}
