/*
 * Runs the shipped menu scene and checks that its buttons, rate prompt, credits and overlay work
 * together. Menu lets a test store settings, then loads the scene and steps one frame, because
 * prompt, credits and locked levels depend on those settings at the start. The Click helper
 * presses a button object directly and so works even under the overlay; the test about blocked
 * input uses the engine's pointer and keys instead. The animator state tells which fade was
 * chosen, the image alpha what the player sees.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

/// The menu scene as it ships, wired by its data.
public sealed class ShippedMenuTests
{
    static ShippedGame Menu(Action<Engine>? before = null)
    {
        var game = new ShippedGame();
        // The service is static, so one left by another test would carry over into this game.
        GameAnalytics.Service = null!;
        before?.Invoke(game.Engine);
        game.Engine.LoadFirstScene(new IndexOrName(null, SceneRefs.MainMenu));
        game.Step();
        return game;
    }

    /// <summary>
    /// Searches active objects only, by their path from the root, so a hidden or renamed button
    /// fails with that path in the message.
    /// </summary>
    static void Click(Engine engine, string path)
    {
        var obj = engine.ActiveObjects().FirstOrDefault(o => PathOf(o) == path) ?? throw new InvalidOperationException($"no active '{path}'");
        obj.GetComponent<Button>()!.Click();
    }

    /// <summary>
    /// Climbs to the top parent and joins the names on the way back: Close inside Panel inside
    /// RatePrompt gives RatePrompt/Panel/Close.
    /// </summary>
    static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + o.Name : o.Name;

    static string OverlayState(Engine engine) => engine.FindByName("MenuOverlay")!.GetComponent<Animator>()!.CurrentState;

    static float OverlayAlpha(Engine engine) => engine.FindByName("MenuOverlay")!.GetComponent<UIImage>()!.Color.A;

    static IEnumerable<LogLine> Errors(Engine engine) => engine.Log.Lines.Where(l => l.Kind == LogKind.Error);

    [Fact]
    public void On_a_first_start_the_prompt_comes_over_the_covered_menu_and_closing_it_clears_the_way_to_play()
    {
        using var game = Menu();
        var e = game.Engine;
        Assert.True(e.FindByName("TitlePicture")!.ActiveSelf);
        Assert.Null(e.FindByName("Credits"));
        // Long enough for the prompt, which opens after half a second.
        game.StepSeconds(0.6f);
        Assert.NotNull(e.FindByName("Panel"));
        Assert.Equal("Covered", OverlayState(e));

        Click(e, "RatePrompt/Panel/Close");
        Assert.Null(e.FindByName("Panel"));
        Assert.Equal(AnimationNames.OneToZero, OverlayState(e));
        // Closing is not rating: the stored value stays 0, and the default of -1 would expose a
        // missing key.
        Assert.Equal(0, e.Settings.Get(SettingsKeys.Rate, -1));

        Click(e, "Menu/Play");
        game.Step();
        Assert.Equal(SceneRefs.LevelSelection, e.Scenes.CurrentIndex);
        Assert.Empty(Errors(e));
    }

    [Fact]
    public void Play_sends_its_analytics_event_through_the_starter_kept_from_the_entry_scene()
    {
        using var game = new ShippedGame();
        var analytics = RecordingAnalytics.Install();
        // A stored rating keeps the prompt away, so the overlay does not wait for it.
        game.Engine.Settings.Set(SettingsKeys.Rate, 1);
        // Starts at the entry scene and not at the menu, since the starter that passes the event
        // on comes from there and is kept across the load.
        game.Load(0);
        Assert.True(game.StepUntil(() => game.Engine.FindByName("Play") is not null, 1200));

        Click(game.Engine, "Menu/Play");

        Assert.Contains("design PlayBtnClicked 1 score=99,GameOver=True", analytics.Events);
        GameAnalytics.Service = null!;
    }

    [Fact]
    public void Closing_a_reopened_rate_prompt_leaves_the_clear_menu_clear()
    {
        using var game = Menu();
        var e = game.Engine;
        game.StepSeconds(0.6f);
        Click(e, "RatePrompt/Panel/Close");
        game.StepSeconds(1);
        Assert.Equal(0, OverlayAlpha(e));

        Click(e, "Menu/Rate");
        game.Step();
        Click(e, "RatePrompt/Panel/Close");
        var darkest = 0f;
        // Samples the alpha over 60 frames, beginning right after the click, because a brief flash
        // of the overlay would be over by the end.
        for (var i = 0; i < 60; i++, game.Step()) darkest = MathF.Max(darkest, OverlayAlpha(e));

        Assert.Equal(0, darkest);
    }

    [Fact]
    public void A_faded_load_while_the_overlay_still_covers_the_menu_never_shows_it()
    {
        using var game = Menu(e => e.Settings.Set(SettingsKeys.LevelAt, 2));   // the prompt is still to come, so the overlay covers the menu
        var e = game.Engine;
        Click(e, "Menu/SecondLevel");
        // Keeps the lowest alpha seen; anything under 1 would let the menu show through. The loop
        // ends early once the overlay has gone with its scene.
        var lightest = 1f;
        for (var i = 0; i < 60 && e.FindByName("MenuOverlay") is not null; i++, game.Step())
            lightest = MathF.Min(lightest, OverlayAlpha(e));

        Assert.Equal(1, lightest);
        Assert.Equal(3, e.Scenes.CurrentIndex);
    }

    [Fact]
    public void While_the_overlay_is_dark_neither_clicks_nor_keys_reach_the_menu_below()
    {
        using var game = Menu(e => e.Settings.Set(SettingsKeys.Rate, 1));   // the overlay starts clearing at once
        var e = game.Engine;
        var play = e.FindByName("Play")!.GetComponent<UIRect>()!.ScreenBounds!.Value.Center;
        // Guards the test itself: under a clear overlay the ignored input below would prove
        // nothing.
        Assert.True(OverlayAlpha(e) > 0.9f);

        e.Input.Click(play.X, play.Y);
        game.Step();
        e.Input.Tap("Jump");
        game.Step();
        Assert.Equal(SceneRefs.MainMenu, e.Scenes.Current!.Name);

        // After a second the fade is over and a click at the same spot gets through, which shows
        // that the position was right and the overlay did the blocking.
        game.StepSeconds(1);
        e.Input.Click(play.X, play.Y);
        game.Step(2);
        Assert.Equal(SceneRefs.LevelSelection, e.Scenes.CurrentIndex);
    }

    [Fact]
    public void After_the_game_was_finished_the_credits_open_once_their_links_work_and_back_returns_to_the_menu()
    {
        using var game = Menu(e =>
        {
            e.Settings.Set(SettingsKeys.Game, 1);
            e.Settings.Set(SettingsKeys.Rate, 1);
        });
        var e = game.Engine;
        Assert.NotNull(e.FindByName("Credits"));
        // The finished flag is removed as the credits open, which keeps them from opening again at
        // the next start.
        Assert.False(e.Settings.Has(SettingsKeys.Game));
        Assert.Equal(AnimationNames.OneToZero, OverlayState(e));

        Click(e, "Credits/MiretArtStation");
        Assert.Equal([e.Platform.Texts(GameLinks.File).Values[GameLinks.MiretArtStation]], e.Platform.Headless.Opened);
        Click(e, "Credits/Back");
        Assert.Null(e.FindByName("Credits"));
        Assert.NotNull(e.FindByName("Play"));
        Assert.Empty(Errors(e));
    }

    [Fact]
    public void The_faded_level_button_covers_the_menu_and_loads_its_level_half_a_second_later()
    {
        using var game = Menu(e =>
        {
            e.Settings.Set(SettingsKeys.Rate, 1);
            e.Settings.Set(SettingsKeys.LevelAt, 2);     // level 2 reached: its button is open
        });
        var e = game.Engine;
        game.Step();
        Click(e, "Menu/SecondLevel");
        Assert.Equal(AnimationNames.ZeroToOne, OverlayState(e));
        // Checks at 0.4 and 0.6 seconds bracket the half-second wait, which gives the overlay time
        // to cover the menu before the scene changes.
        game.StepSeconds(0.4f);
        Assert.Equal(SceneRefs.MainMenu, e.Scenes.CurrentName);
        game.StepSeconds(0.2f);
        Assert.Equal(3, e.Scenes.CurrentIndex);
    }

    [Fact]
    public void Share_rate_and_quality_buttons_reach_the_platform()
    {
        using var game = Menu();
        var e = game.Engine;
        Click(e, "Menu/Share");
        Assert.Equal(GameLinks.ShareText(e), Assert.Single(e.Platform.Headless.Shared).Text);
        Click(e, "Menu/QualityLow");
        Assert.Equal("Low", e.Platform.Quality.LevelName);
        // One frame has passed since the load, so this button opens the prompt ahead of its
        // half-second delay.
        Click(e, "Menu/Rate");
        Click(e, "RatePrompt/Panel/RateButton");
        Assert.Equal(1, e.Settings.Get(SettingsKeys.Rate));
        Assert.NotNull(e.FindByName("Thanks"));
        Click(e, "RatePrompt/Thanks/Close");
        Assert.Null(e.FindByName("Thanks"));
        // Closing the thanks panel clears the overlay, just as closing the prompt does, so a
        // player who rates is not left with a covered menu.
        Assert.Equal(AnimationNames.OneToZero, OverlayState(e));
        Assert.Empty(Errors(e));
    }

    /// <summary>
    /// Level 2 must be stored as reached: a missing value and 1 both leave the button locked.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_menu_s_level_2_button_opens_only_once_level_2_is_reached(int? levelAt, bool open)
    {
        using var game = Menu(e =>
        {
            e.Settings.Set(SettingsKeys.Rate, 1);
            if (levelAt is { } v) e.Settings.Set(SettingsKeys.LevelAt, v);
        });
        var button = game.Engine.FindByName("Menu")!.Transform.Find("SecondLevel")!.SceneObject;
        Assert.Equal(open, button.GetComponent<Runtime.UI.Button>()!.Interactable);
        // The lock child is found exactly when the button is closed, so the picture and the state
        // cannot disagree.
        Assert.Equal(!open, button.Transform.Find("Lock") is not null);
        Assert.True(game.Engine.FindByName("Menu")!.Transform.Find("FirstLevel")!.SceneObject.GetComponent<Runtime.UI.Button>()!.Interactable);
    }
}
