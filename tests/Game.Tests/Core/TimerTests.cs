/*
 * Checks how the level timer formats a time and where it writes it while running. Format is tested
 * directly as a static function; the other tests step a one-scene host and read the text that the
 * timer has put into a UI label or a world text.
 */
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;
using LevelTimer = Tovasko.Game.Core.Timer;

namespace Tovasko.Game.Tests.Core;

public class TimerTests
{
    /// <summary>
    /// The last two rows guard the carry: 59.996 s rounds to 60.00, which must show as 1:0.00 and
    /// not 0:60.00, and 719.999 s must likewise reach 12:0.00.
    /// </summary>
    [Theory]
    [InlineData(9.5f, "0:9.50")]
    [InlineData(720f, "12:0.00")]
    [InlineData(65.25f, "1:5.25")]
    [InlineData(0f, "0:0.00")]
    [InlineData(119.99f, "1:59.99")]
    [InlineData(59.996f, "1:0.00")]
    [InlineData(719.999f, "12:0.00")]
    public void Minutes_have_no_padding_and_seconds_two_decimals(float elapsed, string shown) =>
        Assert.Equal(shown, LevelTimer.Format(elapsed));

    [Fact]
    public void It_counts_game_time_from_its_start_into_the_label_until_finished()
    {
        UIText label = null!;
        LevelTimer timer = null!;
        using var host = GameHost.Headless(new BuildList().Add(0, "T", e =>
        {
            label = e.CreateObject("Label").AddComponent<UIText>();
            timer = e.CreateObject("Timer").AddComponent<LevelTimer>();
            timer.timerText = label;
        }));
        host.Load(0);
        // These two seconds come before StartTime, so they must not appear in the result. The
        // three that follow run at half speed and give 1.5 s of game time.
        host.StepSeconds(2);
        timer.StartTime();
        host.Engine.Time.TimeScale = 0.5f;
        host.StepSeconds(3);
        Assert.Equal("0:1.50", label.Text);

        timer.finished = true;
        // Another half second of game time passes here, so unchanged text shows that finished
        // stops the display.
        host.StepSeconds(1);
        Assert.Equal("0:1.50", label.Text);
    }

    [Fact]
    public void With_text3D_it_writes_into_the_world_text_and_leaves_the_label_alone()
    {
        UIText label = null!;
        WorldText sign = null!;
        using var host = GameHost.Headless(new BuildList().Add(0, "T", e =>
        {
            label = e.CreateObject("Label").AddComponent<UIText>();
            label.Text = "unchanged";
            sign = e.CreateObject("Sign").AddComponent<WorldText>();
            var timer = e.CreateObject("Timer").AddComponent<LevelTimer>();
            timer.timerText = label;
            timer.timerText3D = sign;
            timer.text3D = true;
        }));
        host.Load(0);
        host.StepSeconds(1);
        // Checks the minute prefix alone, which proves the text was written without depending on
        // the exact hundredths.
        Assert.StartsWith("0:", sign.Text);
        Assert.Equal("unchanged", label.Text);
    }
}
