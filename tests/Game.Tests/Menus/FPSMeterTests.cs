/*
 * The meter keeps a running average of the real frame time and writes its reciprocal to a label as
 * a whole number. Every frame moves the average a tenth of the way towards the latest frame time,
 * starting from 1/600 s. Run builds a one-scene host with a meter and a label, and the tests step
 * it frame by frame, comparing the label text with SmoothedFrameSeconds.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

public class FPSMeterTests
{
    static HeadlessHost Run(out FPSMeter meter, out UIText label)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals, and they are
        // copied out once Load has run it.
        FPSMeter m = null!;
        UIText l = null!;
        var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
        {
            l = e.CreateObject("FpsLabel").AddComponent<UIText>();
            m = e.CreateObject("Meter").AddComponent<FPSMeter>();
            m.fpsMeter = l;
        }));
        host.Load(0);
        meter = m;
        label = l;
        return host;
    }

    [Fact]
    public void The_first_frame_shows_600_and_the_rate_falls_to_60_over_the_next_frames()
    {
        using var host = Run(out var meter, out var label);
        host.Step();
        Assert.Equal("600 fps", label.Text);

        host.Step();
        // 1/600 + (1/60 - 1/600) * 0.1 = 0.0031 s
        Assert.Equal("316 fps", label.Text);

        // The gap to 1/60 s shrinks by a factor of 0.9 per frame, so after 101 updates 0.015 s has
        // become about 0.0000004 s, well inside the tolerance below.
        var shown = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            shown.Add(int.Parse(label.Text.Replace(" fps", "")));
        }
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First), "the rate only falls");
        Assert.Equal("60 fps", label.Text);
        Assert.Equal(1f / 60, meter.SmoothedFrameSeconds, 1e-5f);
    }

    [Fact]
    public void A_paused_game_still_shows_the_real_frame_rate()
    {
        using var host = Run(out _, out var label);
        host.Step(120);
        host.Engine.Time.TimeScale = 0;
        host.Step(120);

        Assert.Equal("60 fps", label.Text);
    }

    [Fact]
    public void Hiding_the_meter_hides_the_label_and_freezes_the_average_until_it_shows_again()
    {
        using var host = Run(out var meter, out var label);
        host.Step(5);
        var frozen = meter.SmoothedFrameSeconds;
        var text = label.Text;

        meter.showFpsMeter = false;
        host.FrameSeconds = 1f / 30;
        host.Step(50);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(frozen, meter.SmoothedFrameSeconds);
        Assert.Equal(text, label.Text);

        meter.showFpsMeter = true;
        host.Step();
        Assert.True(label.SceneObject.ActiveSelf);
        // One update from the frozen value, so the 50 hidden frames at 1/30 s left no trace in the
        // average.
        Assert.Equal(frozen + (1f / 30 - frozen) * 0.1f, meter.SmoothedFrameSeconds, 1e-6f);
    }

    /// <summary>
    /// 1/0.0166 is 60.2 and 1/0.0175 is 57.1, hence 60 and 57. Zero has no rate, and the reciprocal
    /// of 1e-40 exceeds the float range, so both show dashes.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, "60 fps")]
    [InlineData(0.0166f, "60 fps")]
    [InlineData(0.0175f, "57 fps")]
    [InlineData(0.1f, "10 fps")]
    [InlineData(0f, "-- fps")]
    [InlineData(1e-40f, "-- fps")]
    public void The_label_is_the_rate_rounded_to_a_whole_number(float frameSeconds, string label) =>
        Assert.Equal(label, FPSMeter.Format(frameSeconds));

    [Fact]
    public void A_missing_label_is_skipped()
    {
        using var host = Run(out var meter, out var label);
        host.Engine.Destroy(label.SceneObject);
        host.Step();
        var last = meter.SmoothedFrameSeconds;
        host.Step(3);
        Assert.Equal(last, meter.SmoothedFrameSeconds);
    }
}
