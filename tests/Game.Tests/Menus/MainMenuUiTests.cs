/*
 * Most tests start a MenuStage, call a public method of MainMenuUi as a button would, and then
 * step the game to see the scene index, stored settings, overlay or log change. Values that must
 * exist before the menu starts are stored through the callback passed to Start, which runs ahead
 * of the first load. Loads come in two kinds: LoadLevel fades and waits in real time, while the
 * direct loaders switch scene on the next frame. Both replace the stored health when a game
 * manager exists.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

public sealed class MainMenuUiTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]   // any stored value counts
    public void The_credits_open_by_themselves_once_after_the_game_was_finished(int? stored, bool shown)
    {
        var stage = new MenuStage();
        using var game = stage.Start(g =>
        {
            // A null case stores nothing, which differs from storing 0: the menu asks whether the
            // key exists and ignores its value.
            if (stored is { } v) g.Engine.Settings.Set(SettingsKeys.Game, v);
        });
        game.Step();
        Assert.True(stage.Title.ActiveSelf);
        Assert.Equal(shown, stage.Credits.ActiveSelf);
        // The menu removes the key as it reads it, which is what makes the credits open a single
        // time.
        Assert.False(game.Engine.Settings.Has(SettingsKeys.Game));

        // The next menu start finds no key and leaves the credits shut.
        game.LoadNext(0);
        game.Step();
        // A missing result passes as well as an inactive object, because either means that the
        // credits are not on screen.
        Assert.False(game.Engine.FindByName("Credits") is { } again && again.ActiveSelf);
    }

    [Fact]
    public void A_faded_load_covers_the_screen_and_loads_half_a_second_of_real_time_later_with_a_fresh_health()
    {
        var stage = new MenuStage();
        using var game = stage.Start(g =>
        {
            // 42 lies outside the 1 to 5 that a fresh health can take, so it shows whether the old
            // value is still stored.
            g.Engine.Settings.Set(SettingsKeys.Health, 42);
            g.Engine.Settings.Set(SettingsKeys.Hearts, 42);
        });
        game.Step();
        stage.Overlay.SetActive(false);
        game.Engine.Time.TimeScale = 0;   // real time carries the wait

        stage.Menu.LoadLevel(4);
        Assert.True(stage.Overlay.ActiveSelf);
        Assert.Equal(AnimationNames.ZeroToOne, stage.OverlayAnimator.CurrentState);
        // At 0.4 s the scene and the old health must both be untouched; at 0.55 s the half second
        // has passed and both have changed. The health is therefore replaced at the load, not at
        // the click.
        game.StepSeconds(0.4f);
        Assert.Equal(0, game.Engine.Scenes.CurrentIndex);
        Assert.Equal(42, game.Engine.Settings.Get(SettingsKeys.Health));

        game.StepSeconds(0.15f);
        Assert.Equal(4, game.Engine.Scenes.CurrentIndex);
        var health = game.Engine.Settings.Get(SettingsKeys.Health);
        Assert.InRange(health, 1, 5);
        Assert.Equal(health, game.Engine.Settings.Get(SettingsKeys.Hearts));
    }

    [Theory]
    [InlineData(nameof(MainMenuUi.PlayButton), 1)]
    [InlineData(nameof(MainMenuUi.SecondLevelLoad), 2)]
    [InlineData(nameof(MainMenuUi.SixthLevelLoad), 6)]
    [InlineData(nameof(MainMenuUi.ElevenLevelLoad), 11)]
    public void The_direct_loaders_load_their_scene_next_frame_without_the_overlay(string loader, int index)
    {
        var stage = new MenuStage();
        using var game = stage.Start(g => g.Engine.Settings.Set(SettingsKeys.Health, 42));
        game.Step();
        // Hidden beforehand so that the check after the call would catch a loader that turns the
        // overlay on.
        stage.Overlay.SetActive(false);

        typeof(MainMenuUi).GetMethod(loader)!.Invoke(stage.Menu, null);
        Assert.False(stage.Overlay.ActiveSelf);
        game.Step();
        Assert.Equal(index, game.Engine.Scenes.CurrentIndex);
        Assert.InRange(game.Engine.Settings.Get(SettingsKeys.Health), 1, 5);
    }

    [Fact]
    public void A_load_without_a_game_manager_keeps_the_stored_health_and_says_so()
    {
        var stage = new MenuStage { WithManager = false };
        using var game = stage.Start(g => g.Engine.Settings.Set(SettingsKeys.Health, 4));
        game.Step();
        stage.Menu.SecondLevelLoad();
        game.Step();
        Assert.Equal(2, game.Engine.Scenes.CurrentIndex);
        // The fresh health comes from the game manager; without one the load still goes through
        // and the stored 4 survives.
        Assert.Equal(4, game.Engine.Settings.Get(SettingsKeys.Health));
        Assert.Contains(game.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no game manager"));
    }

    [Fact]
    public void The_level_shortcut_stores_ten_even_over_a_higher_level()
    {
        var stage = new MenuStage();
        // 11 is above the shortcut's 10, so the test pins that the value is overwritten and not
        // merged by taking the higher one.
        using var game = stage.Start(g => g.Engine.Settings.Set(SettingsKeys.LevelAt, 11));
        game.Step();
        stage.Menu.LevelCheat();
        Assert.Equal(10, game.Engine.Settings.Get(SettingsKeys.LevelAt));
    }

    [Fact]
    public void The_title_routine_hides_the_title_after_five_seconds_of_game_time()
    {
        var stage = new MenuStage();
        using var game = stage.Start();
        game.Step();
        stage.Menu.StartRoutine(stage.Menu.TitleImage());
        // With game time stopped, six real seconds count for nothing. The wait then starts from
        // zero: still visible at 4.9 s, gone at 5.1 s.
        game.Engine.Time.TimeScale = 0;
        game.StepSeconds(6);
        Assert.True(stage.Title.ActiveSelf);

        game.Engine.Time.TimeScale = 1;
        game.StepSeconds(4.9f);
        Assert.True(stage.Title.ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.False(stage.Title.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, "Low")]
    [InlineData(2, true, "High")]
    [InlineData(3, false, "Medium")]
    [InlineData(-1, false, "Medium")]
    public void The_quality_selector_sets_a_named_level_and_refuses_others(int index, bool taken, string after)
    {
        var stage = new MenuStage();
        using var game = stage.Start();
        game.Step();
        var quality = game.Engine.Platform.Quality;
        // Starting from Medium makes a refused index recognisable, since the level must then still
        // be Medium.
        quality.Set(1, applyExpensiveChanges: false);

        stage.Menu.SetQuality(index);
        Assert.Equal(after, quality.LevelName);
        // An error naming the index is expected exactly when the index was refused, so an accepted
        // choice must log none.
        Assert.Equal(!taken, game.Engine.Log.Lines.Any(l => l.Kind == LogKind.Error && l.Text.StartsWith($"Graphics quality {index} ")));
    }

    [Fact]
    public void Quit_ends_the_game_after_the_frame()
    {
        var stage = new MenuStage();
        using var game = stage.Start();
        game.Step();
        stage.Menu.QuitButton();
        // The quit request is checked after a further step, because it takes effect at the end of
        // a frame.
        game.Step();
        Assert.True(game.Engine.HasQuit);
    }
}
