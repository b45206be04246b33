/*
 * Checks how game events travel from the static GameAnalytics entry point to whichever service is
 * installed, and what the desktop service writes to its file and to the log. Start builds a game
 * with only an AnalyticsManager and loads it without stepping, so a test can act before the
 * manager's own start. The first step then switches submission on. Because the service is static
 * it outlives a game, which the last test relies on.
 */
using System.Text.Json;
using Tovasko.Game.Core;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Promo;

public sealed class AnalyticsTests : IDisposable
{
    TestGame _game = null!;
    AnalyticsManager _manager = null!;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The hook runs once the game exists but before the scene loads, which is the moment to
    /// install another service. The caller must step the game before events are submitted.
    /// </summary>
    TestGame Start(Action? beforeLoad = null)
    {
        _game = new TestGame(e => _manager = e.CreateObject("Analytics").AddComponent<AnalyticsManager>());
        _game.Engine.Log.ToConsole = false;
        beforeLoad?.Invoke();
        _game.Load(0);
        return _game;
    }

    string EventsFile => Path.Combine(_game.DataDirectory, DesktopAnalytics.FileName);

    /// <summary>
    /// Parses line by line, so an event spread over several lines would fail here.
    /// </summary>
    List<JsonElement> Events() =>
        [.. File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement)];

    [Fact]
    public void The_desktop_service_writes_each_event_as_a_json_line_and_a_log_line_and_keeps_early_ones()
    {
        Start();
        // Sent after creation and before the manager's start switches submission on: kept.
        GameAnalytics.Progression(ProgressionStatus.Start, AnalyticsEvents.Level, 2);
        Assert.False(File.Exists(EventsFile));
        // The manager's start runs in this step and releases the kept event, which therefore comes
        // first in the file.
        _game.Step();
        _manager.PlayBtnClicked();
        GameAnalytics.Design(AnalyticsEvents.WashHands);

        var events = Events();
        Assert.Equal(3, events.Count);
        Assert.Equal(("progression", "Start", "Level", 2),
            (events[0].GetProperty("kind").GetString(), events[0].GetProperty("status").GetString(), events[0].GetProperty("name").GetString(), events[0].GetProperty("score").GetInt32()));
        var play = events[1];
        Assert.Equal(("design", "PlayBtnClicked", 1.0), (play.GetProperty("kind").GetString(), play.GetProperty("name").GetString(), play.GetProperty("value").GetDouble()));
        Assert.Equal(99, play.GetProperty("fields").GetProperty("score").GetInt32());
        Assert.True(play.GetProperty("fields").GetProperty("GameOver").GetBoolean());
        Assert.Equal("WashHands", events[2].GetProperty("name").GetString());
        // An event sent without a value has no such member at all, not a null or a zero.
        Assert.False(events[2].TryGetProperty("value", out _));

        var log = _game.Engine.Log;
        Assert.True(log.Contains("Analytics: submission on"));
        Assert.True(log.Contains("Analytics: design PlayBtnClicked 1 {score=99, GameOver=true}"));
        Assert.True(log.Contains("Analytics: progression Start Level 2"));
    }

    [Fact]
    public void A_service_put_in_place_before_is_kept_and_started()
    {
        RecordingAnalytics recorder = null!;
        Start(() => recorder = RecordingAnalytics.Install());
        _game.Step();
        _manager.PlayBtnClicked();

        Assert.Same(recorder, GameAnalytics.Service);
        // Installed by the hook, the recorder must be enabled and initialised once and receive the
        // event in place of the desktop service, so no file appears.
        Assert.Equal(["enable", "initialize", "design PlayBtnClicked 1 score=99,GameOver=True"], recorder.Events);
        Assert.False(File.Exists(EventsFile));
    }

    [Fact]
    public void An_event_file_that_cannot_be_written_costs_one_error_and_the_game_goes_on()
    {
        Start();
        // Must exist before the first step, so that the very first write already fails.
        Directory.CreateDirectory(EventsFile);   // a folder where the file should be
        _game.Step();
        GameAnalytics.Design(AnalyticsEvents.MusicOn);
        GameAnalytics.Design(AnalyticsEvents.MusicOff);
        _game.Step(3);

        // Two events are sent but only one error is logged, and the second event still gets its
        // own log line.
        Assert.Single(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("Analytics: cannot write"));
        Assert.True(_game.Engine.Log.Contains("Analytics: design MusicOff"));
    }

    [Fact]
    public void A_service_left_by_a_finished_game_sends_a_later_games_events_to_that_games_log()
    {
        Start();
        _game.Step();
        var leftOver = Assert.IsType<DesktopAnalytics>(GameAnalytics.Service);

        // The first game isn't disposed yet, so its log and file can still be checked for stray
        // events.
        using var later = GameHost.Headless(options: HeadlessHost.ForTests());
        GameAnalytics.Design(AnalyticsEvents.MusicOn);

        Assert.Same(leftOver, GameAnalytics.Service);
        Assert.True(later.Engine.Log.Contains("Analytics: design MusicOn"));
        Assert.False(_game.Engine.Log.Contains("Analytics: design MusicOn"));
        // The file may not exist at all; the second half is read only if it does.
        Assert.False(File.Exists(EventsFile) && File.ReadAllText(EventsFile).Contains("MusicOn"));
    }
}
