/*
 * Plays the shipped scenes headless and checks scene index, time scale, objects and stored
 * settings after set stretches of frames. xUnit builds the class anew for each test case, so each
 * case gets its own engine and data folder from the constructor, and Dispose clears both away. A
 * test stores any settings first, loads its scene with LoadFirstScene, advances it with Step or
 * StepSeconds, and gives input or clicks between steps, since they need a further frame to show
 * their effect.
 */
using System.Numerics;
using Tovasko.App;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Flow;

/// The shipped scenes, as the game loads them: the HUD template's wiring, the title card, the
/// levels' lift, the level selection and the final scene.
public sealed class ShippedFlowTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps one case's stored settings from reaching another; the level selection's
    /// null case needs a store with no level in it.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovasko-flow-tests", Guid.NewGuid().ToString("N"));
    readonly Engine _engine;

    public ShippedFlowTests()
    {
        _engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = _data, Seed = 1 });
        // The service is static and outlives an engine, so it is cleared here, after CreateEngine,
        // whatever was installed before.
        GameAnalytics.Service = null!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        // The engine goes first, so it no longer uses the folder. A folder that was never made or
        // a file still in use raises an IOException, which must not fail a test that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    void Step(int frames = 1)
    {
        // Stops early once the game has quit, so fewer frames than asked may run.
        for (var i = 0; i < frames && !_engine.HasQuit; i++) _engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
    }

    /// <summary>
    /// Counts frames at 60 a second and rounds up: 4.5 seconds gives 270 frames. Being frames, they
    /// pass even while the time scale is 0.
    /// </summary>
    void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60));

    /// <summary>
    /// Filters the log anew at each read, so a check at the end of a test covers the whole run.
    /// </summary>
    IEnumerable<LogLine> Errors => _engine.Log.Lines.Where(l => l.Kind == LogKind.Error);

    [Fact]
    public void Level_two_opens_with_the_frozen_title_card_hands_over_and_its_lift_loads_the_next_level()
    {
        // Build index 3 is level two; its lift must lead to index 4.
        _engine.LoadFirstScene(new IndexOrName(3, null));
        Step();
        Assert.Equal(0, _engine.Time.TimeScale);
        Assert.Null(_engine.FindByName(ObjectNames.Hud));

        StepSeconds(4.5f);
        Assert.Equal(1, _engine.Time.TimeScale);
        Assert.NotNull(_engine.FindByName(ObjectNames.Hud));
        Assert.Null(_engine.FindByName("TitleCard"));

        // The HUD's movement buttons answer the named controls and drive the player.
        var player = _engine.FindFirst<PlayerController>()!;
        var startX = player.Transform.Position.X;
        // Press holds the control down until Release, so the player walks for 60 frames.
        _engine.Input.Press("Right");
        StepSeconds(1);
        _engine.Input.Release("Right");
        Step();
        Assert.True(player.Transform.Position.X > startX + 2);

        // Putting the player on the key stands in for the walk there; the 12 frames after it let
        // the pickup register before the lift is tried.
        player.Transform.Position = _engine.FindByName("Key")!.Transform.Position;
        StepSeconds(0.2f);
        Assert.True(player._hasKeyToLift);
        player.Transform.Position = _engine.FindByName("Lift")!.Transform.Position;
        StepSeconds(3.5f);
        Assert.Equal(4, _engine.Scenes.CurrentIndex);
        // The stored value is 3, the index of the level just played, though scene 4 is already
        // current.
        Assert.Equal(3, _engine.Settings.Get(SettingsKeys.LevelAt));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_pause_key_freezes_the_level_and_opens_the_panel_and_a_second_press_resumes()
    {
        _engine.LoadFirstScene(new IndexOrName(3, null));
        StepSeconds(4.5f);
        _engine.Input.Tap("Pause");
        Step(2);
        Assert.Equal(0, _engine.Time.TimeScale);
        Assert.NotNull(_engine.FindByName("PausePanel"));

        // Frames still run at time scale 0, which is how a second tap can be read during the
        // pause.
        _engine.Input.Tap("Pause");
        Step(2);
        Assert.Equal(1, _engine.Time.TimeScale);
        Assert.Null(_engine.FindByName("PausePanel"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_effects_switch_mutes_the_level_sounds_and_swaps_its_look()
    {
        _engine.LoadFirstScene(new IndexOrName(3, null));
        StepSeconds(4.5f);
        // Click works the button directly, with no pointer involved. The two looks are separate
        // objects, and just one of them may be found at a time.
        _engine.FindByName("SfxOn")!.GetComponent<Button>()!.Click();
        Step();
        Assert.Null(_engine.FindByName("SfxOn"));
        Assert.NotNull(_engine.FindByName("SfxOff"));
        Assert.Equal(0, _engine.Settings.Get(SettingsKeys.Sfx));
        foreach (var name in new[] { "Player", "Key", "Lift" })
            Assert.True(_engine.FindByName(name)!.GetComponent<Tovasko.Runtime.Audio.AudioSource>()!.Mute, name);

        _engine.FindByName("SfxOff")!.GetComponent<Button>()!.Click();
        Step();
        Assert.False(_engine.FindByName("Player")!.GetComponent<Tovasko.Runtime.Audio.AudioSource>()!.Mute);
    }

    [Fact]
    public void The_levels_button_of_the_pause_panel_lets_time_run_again()
    {
        _engine.LoadFirstScene(new IndexOrName(3, null));
        StepSeconds(4.5f);
        _engine.Input.Tap("Pause");
        Step(2);
        // The pause left the time scale at 0; unless leaving restores it, the level selection
        // would open frozen.
        _engine.FindByName("Levels")!.GetComponent<Button>()!.Click();
        Step();
        Assert.Equal(SceneRefs.LevelSelection, _engine.Scenes.CurrentIndex);
        Assert.Equal(1, _engine.Time.TimeScale);
        Assert.Equal(3, _engine.Settings.Get(SettingsKeys.LevelAt));
    }

    [Fact]
    public void The_damage_overlay_flashes_and_clears_even_while_the_game_is_frozen()
    {
        _engine.LoadFirstScene(new IndexOrName(3, null));
        StepSeconds(4.5f);
        var overlay = _engine.FindFirst<InGameUI>()!._damageEffect!;
        var image = overlay.GetComponent<UIImage>()!;
        Assert.Equal(0, image.Color.A);

        // Time is frozen by hand here, without the pause panel. The overlay must be visible after
        // 4 frames and fully clear 36 frames later, so its animation cannot depend on scaled time.
        _engine.Time.TimeScale = 0;
        overlay.GetComponent<Tovasko.Runtime.Animation.Animator>()!.Play(AnimationNames.DamageEffect);
        Step(4);
        Assert.True(image.Color.A > 0.2f);
        StepSeconds(0.6f);
        Assert.Equal(0, image.Color.A);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(10, 10)]
    public void The_level_selection_unlocks_buttons_up_to_the_level_reached(int? levelAt, int usable)
    {
        // Null leaves the setting unstored, and the selection must then offer the first button
        // alone.
        if (levelAt is { } v) _engine.Settings.Set(SettingsKeys.LevelAt, v);
        _engine.LoadFirstScene(new IndexOrName(SceneRefs.LevelSelection, null));
        Step();
        var buttons = _engine.FindFirst<LevelSelection>()!.lvlButtons;
        Assert.Equal(10, buttons.Length);
        Assert.Equal(usable, buttons.Count(b => b.Interactable));
        // The count alone would pass with the wrong buttons on. With the first ones checked too,
        // the rest must be off.
        Assert.All(buttons.Take(usable), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void The_first_level_button_loads_the_first_level()
    {
        _engine.LoadFirstScene(new IndexOrName(SceneRefs.LevelSelection, null));
        Step();
        _engine.FindFirst<LevelSelection>()!.lvlButtons[0].Click();
        Step();
        Assert.Equal(SceneRefs.FirstLevel, _engine.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_final_scene_stores_the_finish_offers_the_stats_and_returns_to_the_entry_scene_by_itself()
    {
        var focus = _engine.Input.Focus;      // the input module exists from the start, as with a device
        _engine.LoadFirstScene(new IndexOrName(SceneRefs.Final, null));
        StepSeconds(2f);
        Assert.Equal("StatsButton", focus.Focused?.SceneObject.Name);
        // 120 and 594 frames make 11.9 seconds, still in the final scene; 12 more make 12.1, so
        // the return falls between the two.
        StepSeconds(9.9f);
        Assert.Equal(SceneRefs.Final, _engine.Scenes.CurrentIndex);
        StepSeconds(0.2f);
        Assert.Equal(SceneRefs.Entry, _engine.Scenes.CurrentIndex);
        Assert.Equal(1, _engine.Settings.Get(SettingsKeys.Game));
    }

    [Theory]
    [InlineData("Confirm", SceneRefs.Stats)]     // the focused Stats button
    [InlineData("Back", "Entry")]                // home at once
    public void The_final_scene_goes_on_by_keys(string control, string scene)
    {
        _engine.LoadFirstScene(new IndexOrName(SceneRefs.Final, null));
        // Half a second gives the Stats button time to take the focus that Confirm acts on.
        StepSeconds(0.5f);
        _engine.Input.Tap(control);
        Step();
        Step();
        Assert.Equal(scene, _engine.Scenes.CurrentName);
        // The finish is stored even when a key ends the scene long before its timed return.
        Assert.Equal(1, _engine.Settings.Get(SettingsKeys.Game));
    }
}
