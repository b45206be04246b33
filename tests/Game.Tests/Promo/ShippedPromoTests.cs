/*
 * Checks the promo templates from the shipped content inside a small stage of their own. Load
 * registers a scene under Index whose builder instantiates the two templates, then loads it, runs
 * one frame and returns the loader and the bubble found in the copies. The tests cover the bubble
 * without a feed, its drift over many frames, and a feed served by the local server up to the
 * opened list.
 */
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Content;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Promo;

/// The shipped promo templates and settings, copied into a scene the way a menu scene would.
public sealed class ShippedPromoTests : IDisposable
{
    const int Index = 97;
    readonly ShippedGame _game = new();
    readonly LocalWebServer _server = new();

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    (LoadAds Loader, AdVisible Bubble) Load(string? feedUrl = null, bool bubbleFirst = false)
    {
        // Assigned inside the builder below, which runs during _game.Load, so both are set by the
        // time they are returned.
        LoadAds loader = null!;
        AdVisible bubble = null!;
        _game.Engine.Scenes.BuildList!.Add(Index, "PromoStage", e =>
        {
            var faults = new ContentFaults();
            var more = e.Content!.Templates.Get("promo_more_games", "test", 0, faults)!;
            var bubbleTemplate = e.Content.Templates.Get("promo_bubble", "test", 0, faults)!;
            // Content faults are collected and not thrown, so they are checked before anything is
            // instantiated and show up with their own text.
            Assert.True(faults.Count == 0, string.Join("\n", faults.All));
            // The caller picks which template comes first, because the bubble must find its game
            // whether it is created before or after the loader.
            if (bubbleFirst) bubble = e.Instantiate(bubbleTemplate).GetComponentInChildren<AdVisible>()!;
            loader = e.Instantiate(more).GetComponent<LoadAds>()!;
            // Replaced after Instantiate but still inside the builder, before any frame runs. Null
            // keeps the address the template came with.
            if (feedUrl is not null) loader.AdJsonUrl = feedUrl;
            if (!bubbleFirst) bubble = e.Instantiate(bubbleTemplate).GetComponentInChildren<AdVisible>()!;
        });
        _game.Load(Index);
        _game.Step();
        return (loader, bubble);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_feed_the_bubble_shows_the_default_game_from_the_settings(bool bubbleFirst)
    {
        var (_, bubble) = Load(bubbleFirst: bubbleFirst);

        Assert.Equal("promo/default_game/0", bubble.adImg!.Sprite!.Name);
        Assert.Equal("Tovasko Adventure", bubble.adText!.Text);
        bubble.adBtn!.Click();
        // The headless platform keeps the opened addresses in a list, so the click can be checked
        // without a browser.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tovasko.adventure"], _game.Engine.Platform.Headless.Opened);
        Assert.DoesNotContain(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void The_drifting_bubble_keeps_itself_and_its_name_on_screen()
    {
        var (_, bubble) = Load();
        var rects = bubble.GetComponentsInChildren<UIRect>();
        // The bubble and its name label. The count makes sure the loop below measures both.
        Assert.Equal(2, rects.Count);

        // The largest overshoot past any edge of the 1280×720 screen, in pixels. Left at -3 gives
        // 3 and right at 1285 gives 5; parts inside give zero or less, and since it starts at 0 it
        // stays 0 unless something leaves the screen.
        var worst = 0f;
        for (var frame = 0; frame < 3000; frame++)
        {
            _game.Step();
            foreach (var b in rects.Select(r => r.ScreenBounds!.Value))
                worst = new[] { worst, -b.X, b.Right - 1280, -b.Y, b.Bottom - 720 }.Max();
        }
        Assert.True(worst <= 0, $"a part of the bubble went {worst} px off screen");
    }

    [Fact]
    public void A_downloaded_feed_shows_the_more_games_button_whose_list_has_a_spot_per_game()
    {
        // Replace is case-sensitive, so only the URL placeholder changes; keys such as "ImgUrl"
        // and "GameUrl" keep their spelling.
        var feed = """
            { "AdsInfo": [
              { "GameName": "Alpha", "BubbleUrl": "URL/a.png", "ImgUrl": "URL/a.png", "GameUrl": "https://example.com/alpha" },
              { "GameName": "Beta", "BubbleUrl": "URL/b.png", "ImgUrl": "URL/b.png", "GameUrl": "https://example.com/beta" } ] }
            """.Replace("URL", _server.Url(""));
        _server.Text("/feed.json", feed).Bytes("/a.png", PromoScene.Png(140, 140)).Bytes("/b.png", PromoScene.Png(140, 140));
        var (loader, bubble) = Load(_server.Url("/feed.json"));

        var open = loader.MoreGame!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Ends quietly at the deadline; the assertion after it fails then, with the served paths
        // and the last log lines.
        while (!open.ActiveSelf && DateTime.UtcNow < deadline)
        {
            _game.Step();
            Thread.Sleep(2);
        }
        Assert.True(open.ActiveSelf, $"served {string.Join(", ", _server.Served)}; log:\n{string.Join("\n", _game.Engine.Log.Lines.TakeLast(20).Select(l => l.Text))}");

        // Clicks the template's own button and does not call the loader, so the shipped wiring
        // from button to list is covered too.
        open.GetComponent<Runtime.UI.Button>()!.Click();
        var list = loader.AdScrollObj!;
        Assert.True(list.SceneObject.ActiveSelf);
        Assert.Equal(["Alpha", "Beta"], list.ItemList.Select(o => o.GetComponent<AdSpot>()!.AdText!.Text));
        Assert.All(list.ItemList, o => Assert.Same(list.PageRootT, o.Transform.Parent));

        // Switching the bubble off and on makes it choose again, now among the downloaded games.
        // Either name passes, so the test does not depend on which one is picked.
        bubble.SceneObject.SetActive(false);
        bubble.SceneObject.SetActive(true);
        Assert.Contains(bubble.adText!.Text, new[] { "Alpha", "Beta" });
    }
}
