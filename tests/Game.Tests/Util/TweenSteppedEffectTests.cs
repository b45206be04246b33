/*
 * Checks the TweenFX effects that work on scale, position, image alpha or a plain number over
 * time. Most run as routines on the stage's runner, while GetValue is called directly and passes
 * its numbers to a component method found by name. The tests sample after each frame of 1/60 s to
 * see the path, then check the end value and the callback. LevelSink receives GetValue's numbers,
 * and Near compares vectors where rounding rules out an exact match.
 */
using System.Numerics;
using Tovasko.Game.Util;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Util;

public sealed class TweenSteppedEffectTests
{
    [Fact]
    public void SinScaleY_wobbles_and_ends_back_at_its_start_height()
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalScale = new Vector3(2, 1.5f, 3);
        var done = 0;
        // Starting at the opposite extremes lets the first sample set both bounds.
        float low = float.MaxValue, high = float.MinValue;
        stage.Run(TweenFX.SinScaleY(stage.Item, 0.5f, () => done++));
        stage.Watch(40, _ =>
        {
            low = MathF.Min(low, stage.Item.Transform.LocalScale.Y);
            high = MathF.Max(high, stage.Item.Transform.LocalScale.Y);
        });
        Assert.True(low < 1.4f && high > 1.6f, $"it wobbled: {low} .. {high}");
        // The height returns exactly to 1.5 and x stays at 2, but z is flattened from 3 to 1.
        Assert.Equal(new Vector3(2, 1.5f, 1), stage.Item.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AxisPulse_bumps_out_along_the_axis_and_back_exactly()
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalPosition = new Vector3(1, 1, 0);
        var furthest = 0f;
        var done = false;
        stage.Run(TweenFX.AxisPulse(stage.Item, new Vector3(0, 4, 0), 2, 0.5f, () => done = true));
        // The start height 1 is taken off, so this measures the bump alone.
        stage.Watch(40, _ => furthest = MathF.Max(furthest, stage.Item.Transform.LocalPosition.Y - 1));
        // The peak is 2 although the axis has length 4: the axis gives only the direction, and the
        // separate distance gives the size.
        Assert.Equal(2, furthest, 0.01f);
        Assert.Equal(new Vector3(1, 1, 0), stage.Item.Transform.LocalPosition);
        Assert.True(done);
    }

    [Fact]
    public void FadeAlpha_fades_the_image_to_the_alpha_keeping_its_colour()
    {
        using var stage = new TweenStage();
        var image = stage.Item.AddComponent<UIImage>();
        image.Color = new Color(1, 0.5f, 0.25f, 1);
        var done = false;
        stage.Run(TweenFX.FadeAlpha(stage.Item, 0.2f, 0.5f, () => done = true));
        stage.StepSeconds(0.25f);
        // Halfway from alpha 1 to 0.2 is 0.6; the range leaves room around it.
        Assert.InRange(image.Color.A, 0.5f, 0.7f);
        stage.StepSeconds(0.3f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), image.Color);
        Assert.True(done);
    }

    [Fact]
    public void FadeAlpha_of_an_object_without_an_image_says_so_and_carries_on()
    {
        using var stage = new TweenStage();
        var done = false;
        stage.Run(TweenFX.FadeAlpha(stage.Item, 0, 0.5f, () => done = true));
        // True before any frame is stepped: a missing image is logged, and the callback still
        // comes at once, so a caller waiting for it isn't stuck.
        Assert.True(done);
        Assert.True(stage.Engine.Log.Contains("FadeAlpha: 'Item0' has no UI image to fade."));
    }

    /// <summary>
    /// The expected sizes fit maxScale times the sine of the end angle, plus the start size 1.5
    /// when popInExtra is true: 2 × sin 90° = 2, and 1.5 + 2 × sin 180° = 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 90, 2, 2)]   // pops in from nothing to 2
    [InlineData(true, 0, 180, 2, 1.5f)]  // a bump on top of the start size, back to it
    public void PopInPopOut_ends_on_the_curve_end(bool popInExtra, float sAng, float eAng, float maxScale, float expected)
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalScale = new Vector3(1.5f);
        var done = false;
        var peak = 0f;
        stage.Run(TweenFX.PopInPopOut(stage.Item.Transform, 0.5f, sAng, eAng, popInExtra, maxScale, () => done = true));
        stage.Watch(40, _ => peak = MathF.Max(peak, stage.Item.Transform.LocalScale.X));
        Assert.Equal(new Vector3(expected, expected, 1), stage.Item.Transform.LocalScale, new Near(1e-5f));
        // The upper limit is the start size, if it counts, plus maxScale: 2 in the first case and
        // 3.5 in the second, with a little room for rounding.
        Assert.InRange(peak, expected, (popInExtra ? 1.5f : 0) + maxScale + 1e-4f);
        Assert.True(done);
    }

    [Fact]
    public void SimpleValueChange_rises_each_frame_and_delivers_the_end_value_last()
    {
        using var stage = new TweenStage();
        var values = new List<float>();
        var doneAfter = -1;
        stage.Step();
        // The callback notes how many values had arrived by then. If that equals the final count,
        // no value came after it.
        stage.Run(TweenFX.SimpleValueChange(10, 20, 0.25f, values.Add, () => doneAfter = values.Count));
        stage.StepSeconds(0.5f);
        Assert.Equal(20, values[^1]);
        // Comparing the list with its sorted copy shows that no value is lower than the one before
        // it.
        Assert.Equal(values.Order(), values);
        Assert.True(values[0] > 10);
        Assert.Equal(values.Count, doneAfter);
    }

    [Fact]
    public void GetValue_hands_the_steps_to_the_named_method()
    {
        using var stage = new TweenStage();
        var sink = stage.Item.AddComponent<LevelSink>();
        var done = false;
        // The method is named in a string, so renaming SetLevel breaks this at run time and not at
        // compile time.
        TweenFX.GetValue(stage.Item, 1, 0, EaseType.easeInCubic, 0.25f, "SetLevel", () => done = true);
        stage.StepSeconds(0.25f);
        Assert.Equal(0, sink.Levels[^1]);
        // 0.25 s is 15 frames, so more than 10 values means steady delivery and not just a start
        // and an end.
        Assert.True(sink.Levels.Count > 10);
        Assert.True(done);
    }

    [Fact]
    public void FadeAlphaInOut_from_half_way_starts_full_calls_half_once_and_fades_out()
    {
        using var stage = new TweenStage();
        var image = stage.Item.AddComponent<UIImage>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        var halves = 0;
        var done = false;
        stage.Run(TweenFX.FadeAlphaInOut(image, 0.5f, false, 0.5f, () => halves++, () => done = true));
        // Starting at 0.5 puts the alpha at its peak straight away, whatever the image had before
        // (0.3 here). The half-way callback still comes, and only once.
        Assert.Equal(1, image.Color.A, 1e-5f);
        stage.StepSeconds(0.6f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), image.Color);
        Assert.Equal(1, halves);
        Assert.True(done);
    }

    [Fact]
    public void FadeAlphaInOut_looping_breathes_from_clear_for_ever()
    {
        using var stage = new TweenStage();
        var image = stage.Item.AddComponent<UIImage>();
        var done = false;
        // The half-way callback may be null.
        var routine = stage.Run(TweenFX.FadeAlphaInOut(image, 1, true, 0, null, () => done = true));
        Assert.Equal(0, image.Color.A, 1e-5f);
        float low = 1, high = 0;
        // Ten seconds of frames against a duration of 1 s, so an effect that didn't loop would be
        // over long before the end.
        stage.Watch(600, _ =>
        {
            low = MathF.Min(low, image.Color.A);
            high = MathF.Max(high, image.Color.A);
        });
        Assert.True(low < 0.01f && high > 0.99f);
        Assert.False(routine.IsDone || done);
    }

    [Fact]
    public void A_stepped_effect_whose_object_goes_stops_without_its_callback()
    {
        using var stage = new TweenStage();
        var done = false;
        var routine = stage.Run(TweenFX.SinScaleY(stage.Item, 1, () => done = true));
        stage.StepSeconds(0.3f);
        stage.Engine.Destroy(stage.Item);
        stage.StepSeconds(1);
        Assert.True(routine.IsDone);
        Assert.False(done);
    }

    [Fact]
    public void Stepped_effects_stand_still_while_game_time_is_frozen()
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalPosition = Vector3.Zero;
        stage.Run(TweenFX.AxisPulse(stage.Item, Vector3.UnitX, 1, 0.5f, null));
        stage.StepSeconds(0.1f);
        stage.Engine.Time.TimeScale = 0;
        // One frame runs after the freeze before x is read, so the comparison starts from a frame
        // that was already frozen.
        stage.Step();
        var x = stage.Item.Transform.LocalPosition.X;
        // Frames keep running with the time scale at 0. An effect that ignored the freeze would
        // finish its 0.5 s in here and be back at 0.
        stage.StepSeconds(1);
        Assert.Equal(x, stage.Item.Transform.LocalPosition.X);
    }
}

/// <summary>
/// Has to sit on the same object that is passed to GetValue.
/// </summary>
public sealed class LevelSink : Component
{
    public readonly List<float> Levels = [];

    public void SetLevel(float level) => Levels.Add(level);
}

/// <summary>
/// For ends computed through a curve, where float rounding can leave a tiny difference, such as a
/// sine at 180° that isn't exactly 0.
/// </summary>
sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal items must share a hash code, and vectors within the tolerance have no other value
    /// sure to match, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
