/*
 * Each test starts a MenuStage, advances game time to just before or after a timer, then reads the
 * manager's adVisible reference and the bubble's active flag. Two moments matter: the manager's
 * own search at 0.5 s and the menu's turn at 1 s, so the step lengths are chosen to land between
 * them or past both. Analytics are recorded from the point where RecordingAnalytics is installed,
 * after the scene load.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

/// The menu and the promotion bubble: shown a second after the menu starts, hidden while the
/// credits are open.
public sealed class AdBubbleTests
{
    [Fact]
    public void Without_a_bubble_anywhere_the_menu_changes_nothing_and_reports_nothing()
    {
        var stage = new MenuStage();
        using var game = stage.Start();
        var analytics = RecordingAnalytics.Install();
        game.StepSeconds(1.5f);
        Assert.Null(stage.Manager.adVisible);
        Assert.DoesNotContain(analytics.Events, e => e.StartsWith("design"));
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void A_bubble_the_manager_already_holds_is_shown_a_second_after_the_menu_starts()
    {
        var stage = new MenuStage { WithBubble = true };
        using var game = stage.Start();
        game.StepSeconds(0.6f);   // past the manager's own search
        stage.Manager.adVisible = stage.Bubble;
        // Hidden by hand so that the menu's own timer has to show it: at 0.6 + 0.3 = 0.9 s it is
        // still hidden, at 1.1 s it is active.
        stage.Bubble!.SceneObject.SetActive(false);
        game.StepSeconds(0.3f);
        Assert.False(stage.Bubble.SceneObject.ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.True(stage.Bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bubble_in_the_scene_is_handed_to_the_manager_when_it_has_none()
    {
        var stage = new MenuStage { WithBubble = true };
        using var game = stage.Start();
        game.Step();
        // The manager's own search ran at 0.5 s; pretend it found nothing.
        game.StepSeconds(0.6f);
        // Cleared after the manager's search has passed, so the reference found at about 1.1 s
        // must have come from the menu.
        stage.Manager.adVisible = null;
        game.StepSeconds(0.5f);
        Assert.Same(stage.Bubble, stage.Manager.adVisible);
        Assert.True(stage.Bubble!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_and_closing_the_credits_hides_and_shows_the_bubble_and_reports_both()
    {
        var stage = new MenuStage { WithBubble = true };
        using var game = stage.Start();
        var analytics = RecordingAnalytics.Install();
        game.StepSeconds(1.2f);

        stage.Menu.AdVisibleOff();
        Assert.False(stage.Bubble!.SceneObject.ActiveSelf);
        stage.Menu.AdVisibleOn();
        Assert.True(stage.Bubble.SceneObject.ActiveSelf);
        // AdVisibleOff goes with the credits opening, so CreditsOn is expected first.
        Assert.Equal(["design " + AnalyticsEvents.CreditsOn, "design " + AnalyticsEvents.CreditsOff],
            analytics.Events.Where(e => e.StartsWith("design")));
    }
}
