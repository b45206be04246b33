/*
 * Checks that the share button hands one request to the platform and ignores presses until that
 * share is over. Stage builds a button and a sharing component and returns them with the game,
 * which the calling test must dispose. A share ends in the next frame in which the game has the
 * focus, so the tests steer it with Step and ReportFocus.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

public sealed class ShareTests
{
    static (TestGame Game, NativeAndroidTextSharing Share, Button Button) Stage()
    {
        NativeAndroidTextSharing share = null!;
        Button button = null!;
        var game = new TestGame(e =>
        {
            button = e.CreateObject("Share").AddComponent<Button>();
            share = e.CreateObject("Sharing").AddComponent<NativeAndroidTextSharing>();
            share.shareButton = button;
        });
        game.Load(0);
        // One frame passes so that the sharing component has started before a test clicks.
        game.Step();
        return (game, share, button);
    }

    [Fact]
    public void The_share_button_hands_over_the_invitation_once_however_quickly_it_is_pressed()
    {
        var (game, share, button) = Stage();
        using var _ = game;
        button.Click();
        // No frame has passed since the first click, so that share is still in progress.
        button.Click();
        var shared = Assert.Single(game.Engine.Platform.Headless.Shared);
        Assert.Equal("Come to an adventure", shared.Subject);
        Assert.Equal("Share this amazing game.", shared.ChooserTitle);
        Assert.Equal(GameLinks.ShareText(game.Engine), shared.Text);
        Assert.EndsWith("\nCheers\n\n" + GameLinks.Defaults[GameLinks.StorePage], shared.Text);
        Assert.True(share.IsProcessing);
    }

    [Fact]
    public void With_focus_kept_the_share_ends_in_the_next_frame()
    {
        var (game, share, button) = Stage();
        using var _ = game;
        button.Click();
        game.Step();
        Assert.False(share.IsProcessing);
        button.Click();
        Assert.Equal(2, game.Engine.Platform.Headless.Shared.Count);
    }

    [Fact]
    public void While_the_share_sheet_holds_the_focus_further_presses_are_ignored_until_it_comes_back()
    {
        var (game, share, button) = Stage();
        using var _ = game;
        button.Click();
        // The focus must go before the next frame, which would otherwise end the share as it does
        // with focus kept.
        game.Engine.Platform.ReportFocus(false);
        game.Step(10);
        button.Click();
        Assert.True(share.IsProcessing);
        Assert.Single(game.Engine.Platform.Headless.Shared);

        game.Engine.Platform.ReportFocus(true);
        game.Step();
        Assert.False(share.IsProcessing);
    }
}
