/*
 * Plays scripted runs of the shipped game and checks LevelClock, the LevelRecords file and the
 * screens that show the times. LevelOne loads the first level with a script of inputs; the tests
 * then step frames until the clock starts, stops or counts a death, and compare its state with the
 * stored record. Other tests skip the run and feed LevelRecord or LevelRecords directly, with
 * finish times or prepared files. Where a data folder is shared, a second game or a new
 * LevelRecords on it shows what really reached the disk.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Menus;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Core;

/// Level times: measured in game time from the title card's end to the lift, kept per level in
/// the data folder, shown on the HUD, at the lift, in the level selection and on the stats screen.
public sealed class LevelTimesTests
{
    static string Script(string name) => File.ReadAllText(Tovasko.Game.Tests.Player.LevelOneRun.Script(name));

    /// <summary>
    /// Without a folder ShippedGame picks its own; naming one lets two games in turn share the same
    /// records. The script is attached before the level loads, so its frames count from the start.
    /// </summary>
    static ShippedGame LevelOne(string script, string? dataDirectory = null)
    {
        var game = dataDirectory is null ? new ShippedGame() : new ShippedGame(dataDirectory: dataDirectory);
        return game.WithScript(Script(script)).Load(SceneRefs.FirstLevel);
    }

    [Fact]
    public void A_finished_level_keeps_the_game_time_from_the_card_to_the_lift_and_the_lift_shows_it()
    {
        using var game = LevelOne("level1-complete.txt");
        var clock = LevelClock.Of(game.Engine);
        // The clock does not run while the title card is up, so its first running frame marks the
        // card's end. The number is a limit in frames: a run that hangs fails here and does not
        // loop on.
        Assert.True(game.StepUntil(() => clock.Running, 600));
        var cardEnd = game.Engine.Time.TimeSinceStart;
        Assert.True(game.StepUntil(() => clock.Records.Find(SceneRefs.FirstLevel) is not null, 2400));
        var lift = game.Engine.Time.TimeSinceStart;

        var record = clock.Records.Find(SceneRefs.FirstLevel)!;
        // The tolerance is well under one frame (about 0.017 s), so a clock that starts or stops a
        // frame off is caught.
        Assert.Equal(lift - cardEnd, record.Best!.Value, 0.006);
        Assert.Equal([record.Best.Value], record.Last);
        Assert.Equal((1, 0, "Level1"), (record.Finishes, record.Deaths, record.Name));
        var result = game.Engine.FindFirst<LevelResult>()!.SceneObject;
        Assert.True(result.Transform.Find("Result")!.SceneObject.ActiveSelf);
        Assert.Equal("TIME " + Tovasko.Game.Core.Timer.Format((float)record.Best.Value), Text(result, "Result/Time"));
        Assert.Equal("FIRST FINISH!", Text(result, "Result/Best"));
    }

    [Fact]
    public void A_second_finish_is_kept_apart_in_the_data_folder_and_a_slower_one_is_no_new_best()
    {
        // A folder with a random name keeps this run's records apart from those of other tests.
        var dir = Path.Combine(Path.GetTempPath(), "tovasko-game-tests", Guid.NewGuid().ToString("N"));
        double first;
        using (var game = LevelOne("level1-complete.txt", dir))
        {
            // A fixed number of frames, enough for the run to reach the lift; the delayed run
            // below gets 60 more to match its shift.
            game.Step(2300);
            first = LevelClock.Of(game.Engine).Records.Find(SceneRefs.FirstLevel)!.Best!.Value;
        }
        // The same run a second later: a slower time, the best stays.
        var late = string.Join('\n', Script("level1-complete.txt").Split('\n').Select(Delay));
        using (var game = new ShippedGame(dataDirectory: dir).WithScript(late).Load(SceneRefs.FirstLevel))
        {
            game.Step(2360);
            var record = LevelClock.Of(game.Engine).Records.Find(SceneRefs.FirstLevel)!;
            Assert.Equal(2, record.Finishes);
            Assert.Equal(first, record.Best);
            // The clock starts at the card's end, which the shifted inputs do not move, so the
            // extra 60 frames show up as one more second in the second time.
            Assert.Equal(first + 1, record.Last[1], 0.02);
            Assert.Equal("BEST " + Tovasko.Game.Core.Timer.Format((float)first), Text(game.Engine.FindFirst<LevelResult>()!.SceneObject, "Result/Best"));
        }
        // A fresh engine reads what the file keeps.
        var reread = new LevelRecords(dir, new GameLog(false)).Find(SceneRefs.FirstLevel)!;
        Assert.Equal((2, first), (reread.Finishes, reread.Best!.Value));
        // The temporary file used for saving must not be left behind.
        Assert.False(File.Exists(Path.Combine(dir, LevelRecords.FileName + ".tmp")));
        Directory.Delete(dir, recursive: true);

        static string Delay(string line)
        {
            var words = line.Split(' ', 2);
            // Moves a line that starts with a frame number by 60, so 120 becomes 180, and returns
            // other lines unchanged. A numbered line must have something after the number, or
            // words[1] would fail.
            return int.TryParse(words[0], out var frame) ? $"{frame + 60} {words[1]}" : line;
        }
    }

    [Fact]
    public void A_death_is_counted_and_the_run_goes_on_across_the_reload()
    {
        using var game = LevelOne("level1-death.txt");
        var clock = LevelClock.Of(game.Engine);
        Assert.True(game.StepUntil(() => clock.Deaths == 1, 1200));
        var atDeath = clock.Elapsed;
        // Reloaded, past the card again: the clock resumes from where it was.
        Assert.True(game.StepUntil(() => !clock.Running, 400));
        Assert.True(game.StepUntil(() => clock.Running, 600));
        game.Step(60);

        // After 60 more frames the clock must be about a second beyond the time of death. One that
        // restarted from zero would show only about 1 s and fail, as the death comes well into the
        // run.
        Assert.True(clock.Elapsed > atDeath + 0.9);
        Assert.Equal(1, clock.Deaths);
        Assert.Equal(1, clock.Records.Find(SceneRefs.FirstLevel)!.Deaths);
        // The death alone creates the record, so it exists with a count but without a best time.
        Assert.Null(clock.Records.Find(SceneRefs.FirstLevel)!.Best);
    }

    [Fact]
    public void A_restart_while_the_death_plays_out_starts_a_new_run()
    {
        using var game = LevelOne("level1-death.txt");
        var clock = LevelClock.Of(game.Engine);
        Assert.True(game.StepUntil(() => clock.Deaths == 1, 1200));
        // The restart button before the death reload: a load of its own, not the reload.
        game.Engine.Scenes.Load(SceneRefs.FirstLevel);
        Assert.True(game.StepUntil(() => !clock.Running, 60));
        Assert.True(game.StepUntil(() => clock.Running, 600));

        Assert.Equal(0, clock.Deaths);
        // Measured on the first running frame, so a new run reads almost zero while a resumed one
        // would carry the seconds from before the death.
        Assert.True(clock.Elapsed < 0.1, $"the clock went on from {clock.Elapsed:0.00} s");
    }

    [Fact]
    public void The_hud_shows_the_running_time_unless_the_player_turned_it_off()
    {
        using var game = LevelOne("level1-complete.txt");
        game.Step(1000);
        var text = game.Engine.FindFirst<LevelTimeText>()!.text!;
        Assert.True(text.Enabled);
        // Has to match the clock to the hundredth, so the text must be written from the elapsed
        // time of that same frame.
        Assert.Equal(Tovasko.Game.Core.Timer.Format((float)LevelClock.Of(game.Engine).Elapsed), text.Text);
        // Guards the line above: with a clock that never started, both sides would read zero and
        // still agree.
        Assert.NotEqual("0:0.00", text.Text);

        game.Engine.PlayerOptions.ShowTimer = false;
        game.Step();
        Assert.False(text.Enabled);
    }

    [Theory]
    [InlineData(new[] { 30.0, 25.0, 27.0 }, 25.0, 3)]
    [InlineData(new[] { 30.0, 30.0 }, 30.0, 2)]                // a tie is no new best
    public void A_record_keeps_the_lowest_time_as_best(double[] times, double best, int kept)
    {
        var record = new LevelRecord();
        // ToList runs the AddFinish calls at once and in order; a lazy query would leave the
        // record empty for the checks below.
        var news = times.Select(record.AddFinish).ToList();
        Assert.Equal(best, record.Best);
        Assert.Equal(kept, record.Last.Count);
        Assert.True(news[0]);
        // Works out the expected answers on its own: the first time is news, a later one only if
        // strictly below all before it. For 30, 25, 27 that is true, true, false; for 30, 30 it is
        // true, false.
        Assert.Equal(times.Select((t, i) => i == 0 || t < times[..i].Min()), news);
    }

    [Fact]
    public void A_record_keeps_the_last_twenty_times_oldest_first()
    {
        var record = new LevelRecord();
        for (var i = 1; i <= 25; i++) record.AddFinish(100 + i);
        // Of 101 to 125 the first five drop out, leaving 106 to 125. The best, 101, is among those
        // dropped and must still be remembered, as must the full count of 25.
        Assert.Equal(Enumerable.Range(6, 20).Select(i => 100.0 + i), record.Last);
        Assert.Equal((25, 101.0), (record.Finishes, record.Best!.Value));
    }

    [Fact]
    public void A_file_with_more_times_than_are_kept_reads_as_the_newest_ones()
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-times-").FullName;
        var times = string.Join(",", Enumerable.Range(1, 30));
        // Holds 30 times, more than the record itself would keep, so the limit must also be
        // applied on reading: 1 to 10 go, 11 to 30 stay.
        File.WriteAllText(Path.Combine(dir, LevelRecords.FileName), $"{{\"version\":1,\"levels\":[{{\"index\":2,\"name\":\"Level1\",\"best\":1,\"last\":[{times}],\"finishes\":30}}]}}");
        var record = new LevelRecords(dir, new GameLog(false)).Find(2)!;
        Assert.Equal(Enumerable.Range(11, 20).Select(i => (double)i), record.Last);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Three kinds of damage take the same path: text that does not parse, valid JSON with a level
    /// index out of range, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"levels\":[{\"index\":-3}]}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_logged_and_the_records_start_empty(string content)
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-times-").FullName;
        File.WriteAllText(Path.Combine(dir, LevelRecords.FileName), content);
        var log = new GameLog(false);
        var records = new LevelRecords(dir, log);

        Assert.Empty(records.All);
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, LevelRecords.FileName + ".bad")));
        Assert.Contains(log.Lines, l => l.Text.Contains("Level times file"));
        // After the damage the store must still work: Change makes the missing record and saves
        // it, and a new reader finds the 50.
        records.Change(3, "Level2", r => r.AddFinish(50));
        Assert.Equal(50, new LevelRecords(dir, log).Find(3)!.Best);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_level_selection_shows_the_best_time_of_each_unlocked_level()
    {
        using var game = new ShippedGame();
        var records = LevelClock.Of(game.Engine).Records;
        records.Change(2, "Level1", r => r.AddFinish(34.33));
        records.Change(4, "Level3", r => r.AddFinish(80));        // not reached: locked, no time shown
        // Unlocks two buttons. Build index 2 belongs to button 0, so button 0 has a time, button 1
        // is unlocked but has no record, and button 2 has a record but is locked.
        game.Engine.Settings.Set(SettingsKeys.LevelAt, 2);
        game.Load(SceneRefs.LevelSelection).Step(2);

        var buttons = game.Engine.FindFirst<LevelSelection>()!.lvlButtons;
        Assert.Equal("0:34.33", buttons[0].SceneObject.Transform.Find("BestTime")?.SceneObject.GetComponent<UIText>()?.Text);
        Assert.Null(buttons[1].SceneObject.Transform.Find("BestTime"));
        Assert.Null(buttons[2].SceneObject.Transform.Find("BestTime"));
    }

    [Fact]
    public void The_stats_screen_draws_a_bar_per_best_time_plots_the_chosen_level_and_works_by_keys()
    {
        using var game = new ShippedGame();
        var records = LevelClock.Of(game.Engine).Records;
        // Unequal numbers of finishes, three and two, let the plot title tell which level is
        // shown.
        foreach (var t in new[] { 36.0, 34.0, 35.0 }) records.Change(2, "Level1", r => r.AddFinish(t));
        foreach (var t in new[] { 70.0, 68.0 }) records.Change(3, "Level2", r => r.AddFinish(t));
        var focus = game.Engine.Input.Focus;
        game.Engine.LoadFirstScene(new IndexOrName(null, SceneRefs.Stats));
        game.Step(2);

        var stats = game.Engine.FindFirst<StatsScreen>()!;
        Assert.Equal(2, stats.Chosen);
        Assert.Contains("the last 3 times", Text(stats.SceneObject, "PlotTitle"));
        Assert.Equal(2, Blocks(stats.SceneObject, "Bars").Count(b => b.Height > 6));   // two bars above the axis
        Assert.Equal("Next", focus.Focused?.SceneObject.Name);

        // The focus sits on Next, so Confirm presses it and the choice moves from level index 2 to
        // 3.
        game.Engine.Input.Tap("Confirm");
        game.Step(2);
        Assert.Equal(3, stats.Chosen);
        Assert.Contains("the last 2 times", Text(stats.SceneObject, "PlotTitle"));

        game.Engine.Input.Tap("Back");
        game.Step(2);
        Assert.Equal(SceneRefs.MainMenu, game.Engine.Scenes.CurrentName);
    }

    /// <summary>
    /// Needs the area to exist and fails with an exception if it does not, unlike Text below, which
    /// gives null for a missing object or component.
    /// </summary>
    static IEnumerable<UIRect> Blocks(SceneObject root, string area) =>
        root.Transform.Find(area)!.SceneObject.GetComponentsInChildren<UIRect>().Where(r => r.SceneObject.Name == "Block");

    static string? Text(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject.GetComponent<UIText>()?.Text;
}
