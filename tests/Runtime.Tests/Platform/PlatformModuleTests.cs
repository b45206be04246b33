/*
 * Checks the platform module as it behaves without a real device: services record their calls in
 * the Headless object and in the log, focus changes reach listeners, and quality levels can be
 * switched. The common rule is that a refused or repeated request leaves the state alone and
 * raises no event.
 */
using Tovasko.Runtime;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Tests.Platform;

public sealed class PlatformModuleTests
{
    [Fact]
    public void Headless_services_log_and_keep_what_the_player_would_have_seen()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var services = engine.Platform.Services;
        Assert.True(services.OpenAddress("https://example.org/x"));
        Assert.False(services.OpenAddress("file:///etc/passwd"));
        services.ShareText(new ShareRequest("Subject", "Text", "Title"));
        services.Vibrate();

        var headless = engine.Platform.Headless;
        // The refused file address must not appear here; only the accepted one is recorded.
        Assert.Equal(["https://example.org/x"], headless.Opened);
        Assert.Equal("Text", Assert.Single(headless.Shared).Text);
        Assert.Equal(1, headless.Vibrations);
        Assert.True(engine.Log.Contains("open address: https://example.org/x"));
        Assert.True(engine.Log.Contains("shared: Subject: Text"));
        Assert.True(engine.Log.Contains("vibrate"));
    }

    [Fact]
    public void Focus_listeners_hear_only_changes()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var heard = new List<bool>();
        engine.Platform.FocusChanged += heard.Add;
        // Nothing is heard for this report, because a new engine already counts as focused. Of the
        // four reports only the second and fourth change the state, which gives false, then true.
        engine.Platform.ReportFocus(true);
        engine.Platform.ReportFocus(false);
        engine.Platform.ReportFocus(false);
        engine.Platform.ReportFocus(true);
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void Quality_levels_are_named_and_a_level_that_does_not_exist_leaves_the_current_one()
    {
        var log = new GameLog(toConsole: false);
        var quality = new GraphicsQuality(log);
        var changes = new List<(int, bool)>();
        quality.Changed += (level, now) => changes.Add((level, now));
        Assert.Equal("High", quality.LevelName);

        Assert.True(quality.Set(0, applyExpensiveChanges: true));
        // Level 7 does not exist, so the call returns false, logs the one error and raises no
        // Changed event; the list below still holds only the switch to level 0.
        Assert.False(quality.Set(7, applyExpensiveChanges: true));
        Assert.Equal("Low", quality.LevelName);
        Assert.Equal([(0, true)], changes);
        Assert.True(log.Contains("Graphics quality: Low"));
        Assert.Single(log.Lines, l => l.Kind == LogKind.Error);
    }
}
