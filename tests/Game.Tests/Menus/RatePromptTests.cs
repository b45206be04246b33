/*
 * Checks when the rate prompt appears and how it holds back the overlay that covers the menu. The
 * action given to MenuStage's Start stores settings before the menu reads them. A stored 1 counts
 * as rated; nothing stored, 0 and 2 do not. With the prompt due, the overlay stays covered until
 * the close button is pressed; otherwise it clears at the start.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Menus;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

/// The rate prompt and the menu's entry overlay, which waits for the prompt to close.
public sealed class RatePromptTests
{
    [Fact]
    public void Without_a_prompt_the_overlay_clears_as_the_menu_starts()
    {
        var stage = new MenuStage();
        using var game = stage.Start();
        game.Step();
        Assert.Equal(AnimationNames.OneToZero, stage.OverlayAnimator.CurrentState);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Until_the_player_rated_the_prompt_comes_half_a_second_in_and_the_overlay_waits_for_its_close(int? stored)
    {
        var stage = new MenuStage { WithRatePrompt = true };
        using var game = stage.Start(g =>
        {
            if (stored is { } v) g.Engine.Settings.Set(SettingsKeys.Rate, v);
        });
        game.Step();
        // The start writes 0 over a missing or different value; the default of -1 would give away
        // a key that was never written.
        Assert.Equal(0, game.Engine.Settings.Get(SettingsKeys.Rate, -1));
        Assert.Equal(MenuStage.Covered, stage.OverlayAnimator.CurrentState);
        // The waits bracket the half-second delay: after 0.4 seconds the prompt is still hidden,
        // after 0.55 it shows.
        game.StepSeconds(0.4f);
        Assert.False(stage.RatePanel!.ActiveSelf);
        game.StepSeconds(0.15f);
        Assert.True(stage.RatePanel.ActiveSelf);
        game.StepSeconds(2);
        Assert.Equal(MenuStage.Covered, stage.OverlayAnimator.CurrentState);

        stage.Rate!.closeButton!.GetComponent<Tovasko.Runtime.UI.Button>()!.Click();
        Assert.False(stage.RatePanel.ActiveSelf);
        Assert.Equal(AnimationNames.OneToZero, stage.OverlayAnimator.CurrentState);
    }

    [Fact]
    public void Once_rated_the_prompt_stays_away_and_its_hidden_close_button_clears_the_overlay_at_once()
    {
        var stage = new MenuStage { WithRatePrompt = true };
        using var game = stage.Start(g => g.Engine.Settings.Set(SettingsKeys.Rate, 1));
        game.Step();
        Assert.True(game.Engine.Log.Contains("Do nothing"));
        // No prompt is open for the player to close, so the overlay must clear without waiting for
        // a click.
        Assert.Equal(AnimationNames.OneToZero, stage.OverlayAnimator.CurrentState);
        game.StepSeconds(1);
        Assert.False(stage.RatePanel!.ActiveSelf);
        Assert.Equal(1, game.Engine.Settings.Get(SettingsKeys.Rate));
    }

    [Fact]
    public void Rating_remembers_it_thanks_the_player_and_opens_the_store_page()
    {
        var stage = new MenuStage { WithRatePrompt = true };
        using var game = stage.Start();
        // Past the half second, so the prompt is open when the rating is made.
        game.StepSeconds(0.6f);

        stage.Rate!.RateGameButton();
        Assert.Equal(1, game.Engine.Settings.Get(SettingsKeys.Rate));
        Assert.False(stage.RatePanel!.ActiveSelf);
        Assert.True(stage.Thanks!.ActiveSelf);
        Assert.Equal([GameLinks.Defaults[GameLinks.StorePage]], game.Engine.Platform.Headless.Opened);

        // The next menu start skips the prompt.
        game.LoadNext(0);
        game.Step();
        Assert.True(game.Engine.Log.Contains("Do nothing"));
    }
}
