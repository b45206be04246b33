/*
 * Checks what the drifting promo bubble advertises, what a click on it opens, and how it moves and
 * turns near the screen's edges. Start builds a promo scene with the bubble at a chosen point and
 * puts finished entries straight into the loader's list, with no download. The bubble picks its
 * advert when it is shown, so the tests call ShowAgain after the entries are in. The movement
 * tests skip that and step the game, reading the position in pixels.
 */
using System.Numerics;
using Tovasko.Game.Promo;

namespace Tovasko.Game.Tests.Promo;

public sealed class BubbleTests : IDisposable
{
    PromoScene _scene = null!;

    public void Dispose() => _scene?.Dispose();

    PromoScene Start(bool listMode = false, Vector2? at = null, int entries = 0)
    {
        _scene = new PromoScene { ListMode = listMode, BubbleAt = at ?? new Vector2(300, 300) };
        _scene.Start();
        for (var n = 1; n <= entries; n++) _scene.Loader.adRoot.Add(Entry(n));
        return _scene;
    }

    /// <summary>
    /// The two pictures carry different names, b and g, so a test can tell which one the bubble
    /// took.
    /// </summary>
    static AdsData Entry(int n) =>
        new($"Game {n}", 128, 128, PromoScene.Picture($"b{n}", 0xFFFFFFFF), 128, 128, PromoScene.Picture($"g{n}", 0x000000FF), $"https://example.com/game{n}");

    /// <summary>
    /// Switching the object off and on makes the bubble choose its advert again.
    /// </summary>
    void ShowAgain()
    {
        _scene.Bubble.SceneObject.SetActive(false);
        _scene.Bubble.SceneObject.SetActive(true);
    }

    IReadOnlyList<string> Opened => _scene.Engine.Platform.Headless.Opened;

    [Fact]
    public void Without_a_finished_entry_the_bubble_shows_and_opens_the_default_game()
    {
        Start();
        ShowAgain();

        Assert.Same(_scene.DefaultImg, _scene.Bubble.adImg!.Sprite);
        Assert.Equal("Default Game", _scene.Bubble.adText!.Text);
        _scene.Bubble.adBtn!.Click();
        Assert.Equal(["https://example.com/default"], Opened);
        Assert.True(_scene.Engine.Log.Contains("url https://example.com/default"));
    }

    [Fact]
    public void In_list_mode_the_bubble_shows_the_more_games_picture_and_opens_the_list()
    {
        Start(listMode: true, entries: 2);
        _scene.Bubble.adText!.Text = "kept";
        ShowAgain();

        Assert.Same(_scene.MoreGameImg, _scene.Bubble.adImg!.Sprite);
        // List mode changes the picture only; the text is left as it was.
        Assert.Equal("kept", _scene.Bubble.adText.Text);
        _scene.Bubble.adBtn!.Click();
        Assert.True(_scene.List.SceneObject.ActiveSelf);
        Assert.Equal(2, _scene.List.ItemList.Count);
        Assert.Empty(Opened);
    }

    [Fact]
    public void Each_showing_advertises_a_random_finished_game_with_exactly_one_click_action()
    {
        Start(entries: 3);
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            ShowAgain();
            var name = _scene.Bubble.adText!.Text;
            var n = int.Parse(name["Game ".Length..]);
            // Text, picture and address must belong to the same entry, so the number read from the
            // text is used to check the other two.
            Assert.Equal($"g{n}", _scene.Bubble.adImg!.Sprite!.Name);
            seen.Add(name);

            _scene.Bubble.adBtn!.Click();
            // One more address per click: click handlers left over from earlier showings would
            // open several at once.
            Assert.Equal(i + 1, Opened.Count);
            Assert.Equal($"https://example.com/game{n}", Opened[^1]);
        }
        // With even odds, 30 draws miss one of the three games about once in 64,000 runs.
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The margin is 50 pixels, so x may run from 50 to 1230 on a 1280 wide screen, both ends
    /// included. 49 + 1 = 50 goes on, 48 + 1 = 49 turns; 1229 + 1 = 1230 goes on, 1230 + 1 = 1231
    /// turns.
    /// </summary>
    [Theory]
    [InlineData(48, 1, true)]
    [InlineData(49, 1, false)]
    [InlineData(1229, 1, false)]
    [InlineData(1230, 1, true)]
    [InlineData(51, -1, false)]
    [InlineData(50, -1, true)]
    public void The_bubble_turns_when_a_step_takes_it_past_the_margin(float startX, float step, bool turns)
    {
        Start(at: new Vector2(startX, 300));
        _scene.Bubble.horizontalSpeed = step;
        _scene.Game.Step();

        // The step is taken in full and only the speed is reversed; the position isn't pulled back
        // to the margin.
        Assert.Equal(startX + step, _scene.Bubble.ScreenPosition().X);
        Assert.Equal(turns ? -step : step, _scene.Bubble.horizontalSpeed);
        Assert.Equal(1, _scene.Bubble.verticalSpeed);
    }

    [Fact]
    public void A_bubble_deep_in_the_margin_shakes_in_place_and_turns_at_the_top_on_its_own_axis()
    {
        Start(at: new Vector2(10, 669));
        var xs = new List<float>();
        var ys = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            _scene.Game.Step();
            xs.Add(_scene.Bubble.ScreenPosition().X);
            ys.Add(_scene.Bubble.ScreenPosition().Y);
        }

        // From x = 10 each step still ends inside the margin, so the speed flips each time: 11,
        // 10, 11, 10.
        Assert.Equal([11, 10, 11, 10], xs);
        // 670 is the limit itself (720 − 50) and doesn't turn the bubble; 671 does, and it comes
        // back through 670.
        Assert.Equal([670, 671, 670, 669], ys);
    }

    [Fact]
    public void The_drift_is_per_frame_and_goes_on_while_the_game_is_paused_unless_switched_off()
    {
        Start(at: new Vector2(300, 300));
        _scene.Engine.Time.TimeScale = 0;
        _scene.Game.Step(5);
        // Five steps of one pixel on each axis, although the time scale is 0.
        Assert.Equal(new Vector2(305, 305), _scene.Bubble.ScreenPosition());

        _scene.Bubble.BubbleMovement = false;
        _scene.Game.Step(5);
        Assert.Equal(new Vector2(305, 305), _scene.Bubble.ScreenPosition());
    }
}
