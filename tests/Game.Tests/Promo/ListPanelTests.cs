/*
 * Exercises the more-games list panel in a PromoScene built without the bubble. The tests put
 * finished games straight into the loader's adRoot through Finish, so no feed is downloaded, then
 * open the panel with OpenMoreGameScroll and read the spots back from the scene. xUnit makes a new
 * instance for each test, so each one gets its own scene and Dispose ends it.
 */
using Tovasko.Game.Promo;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Promo;

public sealed class ListPanelTests : IDisposable
{
    readonly PromoScene _scene = new PromoScene { WithBubble = false }.Start();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Both ends are inclusive: Finish(3, 5) adds three games. The number goes into the name, both
    /// pictures and the address, so an assertion can tell which game a spot came from.
    /// </summary>
    void Finish(int from, int to)
    {
        for (var n = from; n <= to; n++)
            _scene.Loader.adRoot.Add(new AdsData($"Game {n}", 128, 128, PromoScene.Picture($"b{n}", 0xFFFFFFFF), 128, 128,
                PromoScene.Picture($"g{n}", 0x000000FF), $"https://example.com/game{n}"));
    }

    [Fact]
    public void The_list_is_built_once_from_the_games_finished_at_its_first_opening()
    {
        Finish(1, 2);
        _scene.Loader.OpenMoreGameScroll();
        // These three come after the first opening and must not appear: the counts below stay at
        // 2.
        Finish(3, 5);
        // Hidden by hand, so the second opening has to show the panel again without rebuilding it.
        _scene.List.SceneObject.SetActive(false);
        _scene.Loader.OpenMoreGameScroll();

        Assert.True(_scene.Loader.loaded);
        Assert.True(_scene.List.SceneObject.ActiveSelf);
        Assert.Equal(2, _scene.List.ItemList.Count);
        Assert.Equal(2, _scene.List.PageRootT!.ChildCount);
        var spots = _scene.List.ItemList.Select(o => o.GetComponent<AdSpot>()!).ToList();
        Assert.Equal(["Game 1", "Game 2"], spots.Select(s => s.AdText!.Text));
        Assert.Equal(["g1", "g2"], spots.Select(s => s.AdImg!.Sprite!.Name));
        Assert.All(_scene.List.ItemList, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Tapping_a_spot_opens_its_game_once()
    {
        Finish(1, 3);
        _scene.Loader.OpenMoreGameScroll();
        _scene.Game.Step();

        // ItemList follows the order of adRoot, so index 1 is "Game 2".
        _scene.List.ItemList[1].GetComponent<AdSpot>()!.AdBttn!.Click();

        Assert.Equal(["https://example.com/game2"], _scene.Engine.Platform.Headless.Opened);
    }

    [Fact]
    public void Without_a_list_panel_opening_it_only_logs()
    {
        _scene.Loader.AdScrollObj = null;
        _scene.Loader.OpenMoreGameScroll();

        Assert.False(_scene.Loader.loaded);
        Assert.True(_scene.Engine.Log.Contains("No more-games list panel in this scene."));
    }

    [Fact]
    public void The_canvas_switch_turns_the_more_games_canvas_off_and_on()
    {
        // SetCanvasActive is expected to reach the canvas on the object the toggle sits on, here
        // the loader's.
        var toggle = _scene.Loader.SceneObject.AddComponent<ToggleVexoGames>();
        var canvas = _scene.Loader.GetComponent<Canvas>()!;

        toggle.SetCanvasActive(false);
        Assert.False(canvas.Enabled);
        toggle.SetCanvasActive(true);
        Assert.True(canvas.Enabled);
    }
}
