/*
 * Tests the in-game HUD through its public operations: sound switches, pausing, the ways out of a
 * level, event subscriptions, and the mask and wash buttons. Most tests start a HudLevel, call a
 * method on level.Ui and then check settings, scene, time scale, log or recorded analytics. Where
 * a scene change is expected, the host is stepped before the result is read. The hint test loads a
 * scene of the ShippedGame instead. The analytics service, GameManager.Instance and the
 * OnPlayerDead event are static, so they are shared across scene loads and tests.
 */
using System.Reflection;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Game.Tests.TestSupport;
using LevelTimer = Tovasko.Game.Core.Timer;

namespace Tovasko.Game.Tests.Player;

public class InGameUITests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance per test case, so a recorder installed by one case does
    /// not stay in the static service for the next.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    /// <summary>
    /// Lets a theory name the operation in its data. Type.EmptyTypes picks the overload without
    /// parameters; a misspelt name gives a null method and fails with a NullReferenceException.
    /// </summary>
    static void Call(InGameUI ui, string operation) =>
        typeof(InGameUI).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(ui, null);

    // ---- the music and effects switches at level start

    [Theory]
    [InlineData(null, null, new[] { "MusicOn", "SFXOn" })]
    [InlineData(0, 1, new[] { "MusicOff", "MusicOff", "SFXOn" })]   // effects on repeats the music's off
    [InlineData(1, 0, new[] { "MusicOn", "MusicOn", "SFXOff" })]    // effects off repeats the music's on
    [InlineData(0, 0, new[] { "MusicOff", "SFXOff" })]
    [InlineData(5, 7, new string[0])]                               // values other than 0 and 1 are left alone
    public void The_switches_follow_the_store_and_a_first_run_stores_both_on(int? music, int? sfx, string[] events)
    {
        // Must come before Start, because the events checked below are sent while the HUD starts.
        var analytics = RecordingAnalytics.Install();
        var level = new HudLevel();
        using var host = level.Start(s =>
        {
            if (music is { } m) s.Set(SettingsKeys.Music, m);
            if (sfx is { } x) s.Set(SettingsKeys.Sfx, x);
        });
        var store = host.Engine.Settings;

        // Compares order and repeats as well as content: with music 0 and effects 1 the list must
        // be MusicOff, MusicOff, SFXOn. Other kinds of event are filtered out.
        Assert.Equal(events.Select(e => "design " + e), analytics.Events.Where(e => e.StartsWith("design ")));
        // A missing value ends up stored as 1, while a present one keeps its value, even 5.
        Assert.Equal(music ?? 1, store.Get(SettingsKeys.Music));
        Assert.Equal(sfx ?? 1, store.Get(SettingsKeys.Sfx));
        var musicOn = (music ?? 1) == 1;
        var sfxOn = (sfx ?? 1) == 1;
        // For a value such as 5 musicOn is false but means nothing, so the else branch checks
        // instead that both buttons are still on, as the level built them.
        if ((music ?? 1) is 0 or 1)
        {
            Assert.Equal(musicOn, level.MusicOnButton.ActiveSelf);
            Assert.Equal(!musicOn, level.MusicOffButton.ActiveSelf);
            Assert.Equal(musicOn ? 1 : 0, level.Music.Volume);
        }
        else Assert.True(level.MusicOnButton.ActiveSelf && level.MusicOffButton.ActiveSelf);
        if ((sfx ?? 1) is 0 or 1)
        {
            Assert.Equal(sfxOn, level.SfxOnButton.ActiveSelf);
            Assert.Equal(!sfxOn, level.SfxOffButton.ActiveSelf);
            Assert.Equal(!sfxOn, level.Effect.Mute);
        }
    }

    [Fact]
    public void An_effect_source_made_after_the_hud_is_muted_by_effects_off_but_not_unmuted_by_effects_on()
    {
        var level = new HudLevel();
        using var host = level.Start();
        // Created once the HUD has started, so the HUD cannot have met this source during its own
        // start.
        var late = host.Engine.CreateObject("Bullet");
        var lateSource = late.AddComponent<AudioSource>();
        late.AddComponent<SFXObject>();

        level.Ui.SFXOff();
        Assert.True(level.Effect.Mute);
        // Switching effects off reaches sources that exist at the time of the call, the late one
        // included.
        Assert.True(lateSource.Mute);
        Assert.Equal(0, host.Engine.Settings.Get(SettingsKeys.Sfx));

        level.Ui.SFXOn();
        Assert.False(level.Effect.Mute);
        // Switching effects on lifts the mute only from the source that was there when the HUD
        // started; the late one stays muted although the stored switch is 1.
        Assert.True(lateSource.Mute);
        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Sfx));
    }

    [Fact]
    public void Music_off_and_on_store_the_switch_and_set_the_background_volume()
    {
        var analytics = RecordingAnalytics.Install();
        var level = new HudLevel();
        using var host = level.Start();
        // Drops the events sent at start-up, so the exact list at the end holds only what the two
        // calls below send.
        analytics.Events.Clear();

        level.Ui.MusicOff();
        Assert.Equal(0, host.Engine.Settings.Get(SettingsKeys.Music));
        Assert.Equal(0, level.Music.Volume);
        level.Ui.MusicOn();
        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Music));
        Assert.Equal(1, level.Music.Volume);
        Assert.Equal(["design MusicOff", "design MusicOn"], analytics.Events);
    }

    // ---- pause

    [Theory]
    [InlineData("PauseButton", "ResumeButton", null, null, true)]
    [InlineData("PauseOn", "PauseOff", "PausedGame", "ResumeGame", false)]
    public void A_pause_pair_freezes_game_time_and_restores_it(string pause, string resume, string? pausedEvent, string? resumedEvent, bool showsBubble)
    {
        var analytics = RecordingAnalytics.Install();
        var level = new HudLevel();
        using var host = level.Start();
        analytics.Events.Clear();
        Assert.False(level.Bubble.SceneObject.ActiveSelf);   // the HUD hides the bubble when it is made

        Call(level.Ui, pause);
        // Read after the pause, so ten more steps at time scale 0 must leave it exactly the same.
        var frozenAt = host.Engine.Time.TimeSinceStart;
        host.Step(10);
        Assert.Equal(0, host.Engine.Time.TimeScale);
        Assert.Equal(frozenAt, host.Engine.Time.TimeSinceStart);
        Assert.Equal(showsBubble, level.Bubble.SceneObject.ActiveSelf);

        Call(level.Ui, resume);
        host.Step(10);
        Assert.Equal(1, host.Engine.Time.TimeScale);
        Assert.True(host.Engine.Time.TimeSinceStart > frozenAt);
        Assert.False(level.Bubble.SceneObject.ActiveSelf);
        // OfType drops the nulls, so the first row expects an empty list: that pair of buttons
        // must report nothing, while the second pair reports one event each way.
        Assert.Equal(new[] { pausedEvent, resumedEvent }.OfType<string>().Select(e => "design " + e), analytics.Events);
    }

    [Fact]
    public void Pausing_with_the_banner_pair_shows_a_banner_and_resuming_hides_it()
    {
        var level = new HudLevel();
        using var host = level.Start();
        var log = host.Engine.Log;

        level.Ui.PauseOn();
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Ads: show banner"));
        // Counted after the pause and compared as a difference, so banners hidden earlier, for
        // example during start-up, do not affect the result.
        var hidesBefore = log.Lines.Count(l => l.Text.StartsWith("Ads: hide banner"));
        level.Ui.PauseOff();
        Assert.Equal(hidesBefore + 1, log.Lines.Count(l => l.Text.StartsWith("Ads: hide banner")));
    }

    // ---- leaving the level

    [Fact]
    public void Home_restores_time_and_loads_the_main_menu_by_name()
    {
        var level = new HudLevel();
        using var host = level.Start();
        // Pausing first sets the time scale to 0; without it the final check for 1 would pass even
        // if HomeButton left time alone.
        level.Ui.PauseButton();
        level.Ui.HomeButton();
        host.Step();
        Assert.Equal(SceneRefs.MainMenu, host.Engine.Scenes.CurrentName);
        Assert.Equal(1, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_level_with_time_running_and_the_stored_health_and_resurrection_untouched()
    {
        var level = new HudLevel();
        using var host = level.Start(s => s.Set(SettingsKeys.Ressurection, 1));
        // Health and hearts are set after the start and differ from each other, so a restart that
        // redrew them, refilled health or copied one to the other would show up below.
        host.Engine.Settings.Set(SettingsKeys.Health, 2);
        host.Engine.Settings.Set(SettingsKeys.Hearts, 4);
        level.Ui.PauseOn();
        level.Ui.RestartLevelButton();
        host.Step();

        // The first load and the restart make two builds.
        Assert.Equal(2, level.Builds);
        Assert.Equal(HudLevel.LevelIndex, host.Engine.Scenes.CurrentIndex);
        Assert.Equal(1, host.Engine.Time.TimeScale);
        Assert.Equal(2, host.Engine.Settings.Get(SettingsKeys.Health));
        Assert.Equal(4, host.Engine.Settings.Get(SettingsKeys.Hearts));
        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Ressurection));
    }

    [Theory]
    [InlineData(9)]    // from an earlier level a later level reached stays reached
    [InlineData(2)]
    [InlineData(null)]
    public void Main_menu_stores_this_level_as_reached_unless_a_later_one_was_draws_new_health_and_opens_the_selection(int? levelAt)
    {
        var level = new HudLevel();
        using var host = level.Start(s =>
        {
            if (levelAt is { } v) s.Set(SettingsKeys.LevelAt, v);
        });
        // With the key removed, the health read below can only have been drawn by the way out of
        // the level.
        host.Engine.Settings.Delete(SettingsKeys.Health);
        level.Ui.MainMenuButton();
        host.Step();

        Assert.Equal(SceneRefs.LevelSelection, host.Engine.Scenes.CurrentIndex);
        // This level is 3, so a stored 9 stays 9, a stored 2 becomes 3, and a missing value also
        // becomes 3.
        Assert.Equal(Math.Max(levelAt ?? 0, HudLevel.LevelIndex), host.Engine.Settings.Get(SettingsKeys.LevelAt));
        var health = host.Engine.Settings.Get(SettingsKeys.Health);
        Assert.InRange(health, 1, 5);
        Assert.Equal(health, host.Engine.Settings.Get(SettingsKeys.Hearts));
    }

    [Fact]
    public void Quit_ends_the_game()
    {
        var level = new HudLevel();
        using var host = level.Start();
        level.Ui.QuitButton();
        host.Step();
        Assert.True(host.Engine.HasQuit);
    }

    // ---- events

    static int PlayerDeadListeners() =>
        (typeof(GameManager).GetField(nameof(GameManager.OnPlayerDead), BindingFlags.NonPublic | BindingFlags.Static)!
            .GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void The_hud_listens_for_the_players_death_from_its_start_until_it_is_disabled()
    {
        var level = new HudLevel();
        using var host = level.Start();
        var manager = GameManager.Instance!;

        manager.IsPlayerDead();
        Assert.True(level.GameOver.ActiveSelf);

        // Hidden again by hand, so that the second death would visibly switch it back on if the
        // disabled HUD were still listening.
        level.GameOver.SetActive(false);
        level.Ui.Enabled = false;
        manager.IsPlayerDead();
        Assert.False(level.GameOver.ActiveSelf);
        // An event without subscribers is a null delegate, which the helper counts as 0. The event
        // is static, so a listener left by another level would be counted too.
        Assert.Equal(0, PlayerDeadListeners());
    }

    /// <summary>
    /// The event outlives the scene, so each HUD has to unsubscribe when its level is unloaded. The
    /// first load and three restarts make four HUDs; if they did not, the count would be 4 and not
    /// 1.
    /// </summary>
    [Fact]
    public void Reloading_the_level_leaves_exactly_the_new_huds_listener()
    {
        var level = new HudLevel();
        using var host = level.Start();
        for (var i = 0; i < 3; i++)
        {
            level.Ui.RestartLevelButton();
            host.Step(2);
        }
        Assert.Equal(1, PlayerDeadListeners());
        // Instance is read again here because every reload builds a new GameManager.
        GameManager.Instance!.IsPlayerDead();
        Assert.True(level.GameOver.ActiveSelf);
    }

    // ---- start-up and the mask counter

    [Fact]
    public void At_start_it_shows_the_title_card_and_starts_every_timer()
    {
        var level = new HudLevel();
        LevelTimer timer = null!;
        var list = level.BuildList();
        // HudLevel.Start makes its own build list, so this test makes another one: it replays the
        // level's own entry and then adds a timer. That is also why the load and the first step
        // are written out below.
        using var host = GameHost.Headless(new BuildList()
            .Add(HudLevel.LevelIndex, "Level", e =>
            {
                foreach (var entry in list.Entries)
                    if (entry.Index == HudLevel.LevelIndex) entry.Source.Build(e);
                timer = e.CreateObject("Timer").AddComponent<LevelTimer>();
                // A start time the clock cannot reach by itself, so a match with the current time
                // proves that the HUD started the timer.
                timer.Set("startTime", -100f);
            }));
        host.Load(HudLevel.LevelIndex);
        host.Step();
        Assert.True(level.TitleCard.ActiveSelf);
        // The clock is cast to float because the timer keeps its start time as one; comparing at
        // double precision could fail on rounding alone.
        Assert.Equal((float)host.Engine.Time.TimeSinceStart, timer.Get<float>("startTime"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]      // switched on later in the level
    public void The_mask_counter_shows_only_in_levels_with_a_virus_enemy(bool withEnemy, bool inactive)
    {
        // Only the enemy's presence matters: one that is switched off must still bring up the
        // counter.
        var level = new HudLevel { WithEnemy = withEnemy, EnemyInactive = inactive };
        using var host = level.Start();
        Assert.Equal(withEnemy, level.MaskImage.ActiveSelf);
        Assert.Equal(withEnemy, level.MaskCount.ActiveSelf);
    }

    [Fact]
    public void A_picked_mask_shows_X_and_the_players_count()
    {
        var level = new HudLevel { WithEnemy = true };
        using var host = level.Start();
        // Only the number is changed, without a pickup, so the label has to take its text from the
        // player when OnMaskPicked is called.
        level.Player.numOfMask = 2;
        level.Ui.OnMaskPicked();
        Assert.Equal("X2", level.MaskCount.GetComponent<Tovasko.Runtime.UI.UIText>()!.Text);
        Assert.True(host.Engine.Log.Contains("ON MASK PICKED!!!!!!!!!"));
    }

    [Fact]
    public void The_wash_button_marks_the_action_used_and_washes_the_hands()
    {
        var level = new HudLevel();
        // Washing adds one heart, 3 to 4, and fills health up to the new total, so health goes
        // from 1 to 4 and not to 2.
        using var host = level.Start(s => { s.Set(SettingsKeys.Health, 1); s.Set(SettingsKeys.Hearts, 3); });
        level.Ui.WashStationActionButton();
        Assert.True(level.Player._actionButtonPressed);
        Assert.Equal(4, level.Player.numOfHearts);
        Assert.Equal(4, level.Player.health);
    }

    [Fact]
    public void The_mask_button_throws_hides_itself_and_shows_the_count_left()
    {
        var level = new HudLevel { WithEnemy = true };
        using var host = level.Start();
        level.Player.numOfMask = 3;
        // The level builds this button switched off, so it has to be on before the test can see it
        // hide itself.
        level.MaskButton.SetActive(true);
        level.Ui.MaskActionButton();
        Assert.Equal(2, level.Player.numOfMask);
        Assert.Equal("X2", level.MaskCount.GetComponent<Tovasko.Runtime.UI.UIText>()!.Text);
        Assert.False(level.MaskButton.ActiveSelf);
    }

    [Fact]
    public void The_hud_is_on_the_players_mask_list_from_its_start_until_it_is_disabled()
    {
        var level = new HudLevel();
        using var host = level.Start();
        // Reads the delegate afresh at each call, since delegates are immutable and a subscription
        // change replaces the field's value. With no listener the field is null and counts as 0.
        int Listeners() => level.Player.Get<Action?>("OnMaskPickup")?.GetInvocationList().Length ?? 0;
        Assert.Equal(1, Listeners());
        level.Ui.Enabled = false;
        Assert.Equal(0, Listeners());
    }

    // ---- the hint shows the key through the level's key camera; where there is none, no button

    [Theory]
    [InlineData(2, true)]     // level 1: a key camera
    [InlineData(7, false)]    // level 6: a free camera
    public void The_hint_button_shows_only_where_a_key_camera_can_show_the_key(int scene, bool shown)
    {
        using var game = new ShippedGame();
        game.Load(scene);
        game.Step(300);
        // The hint is looked up by path and must be found even when it is switched off, or the
        // second row would fail on a null instead of comparing false.
        var hint = game.Engine.FindByName("HUD")!.Transform.Find("Top/Hint")!.SceneObject;
        Assert.Equal(shown, hint.ActiveSelf);
    }
}
