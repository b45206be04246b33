/*
 * Checks the TweenFX effects that change an object's scale, and the rotation punch. Pulse, the
 * ripples and FlipImage are routines that the stage's runner has to start, while ScaleTo, ScaleYTo
 * and PunchRotation begin as soon as they are called. The tests then step frames of 1/60 s,
 * sampling the scale after each frame where the path matters, and finish on exact end values.
 * Those exact comparisons mean an effect must set its end value outright instead of stopping close
 * to it.
 */
using System.Numerics;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public sealed class TweenScaleEffectTests
{
    [Fact]
    public void Pulse_swells_by_six_percent_and_settles_exactly_back()
    {
        using var stage = new TweenStage();
        // The odd start size shows that Pulse works from the base size it is given: 4 becomes 1
        // before the first frame.
        stage.Item.Transform.LocalScale = new Vector3(4, 4, 4);
        var done = 0;
        var peak = 0f;
        stage.Run(TweenFX.Pulse(stage.Item, 1, 0.25f, () => done++));
        Assert.Equal(new Vector3(1, 1, 1), stage.Item.Transform.LocalScale);

        stage.Watch(40, _ => peak = MathF.Max(peak, stage.Item.Transform.LocalScale.X));

        Assert.Equal(1.06f, peak, 1e-5f);
        Assert.Equal(new Vector3(1, 1, 1), stage.Item.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ScaleTo_starts_even_and_ends_exactly_on_the_end_size()
    {
        using var stage = new TweenStage();
        var done = 0;
        TweenFX.ScaleTo(stage.Item, 0.2f, 1.7f, 0.5f, EaseType.easeOutElastic, () => done++);
        Assert.Equal(new Vector3(0.2f), stage.Item.Transform.LocalScale);
        stage.StepSeconds(0.25f);
        // Halfway through, an elastic curve may already be beyond 1.7, so the test asks only that
        // the size has left its start.
        Assert.NotEqual(new Vector3(0.2f), stage.Item.Transform.LocalScale);
        stage.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1.7f), stage.Item.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ScaleYTo_keeps_x_and_flattens_z()
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalScale = new Vector3(3, 5, 7);
        var done = false;
        TweenFX.ScaleYTo(stage.Item, 0, 2, 0.25f, EaseType.easeInQuad, () => done = true);
        // Before any frame, y drops from 5 to the start value 0 and z from 7 to 1, while x keeps
        // its 3.
        Assert.Equal(new Vector3(3, 0, 1), stage.Item.Transform.LocalScale);
        // Here 15 frames are enough for both the end size and the callback; there is no extra
        // frame as with Move.
        stage.StepSeconds(0.25f);
        Assert.Equal(new Vector3(3, 2, 1), stage.Item.Transform.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void A_ripple_from_the_first_object_runs_rightwards_one_ring_every_fifth_of_a_second()
    {
        using var stage = new TweenStage(5);
        foreach (var o in stage.Objects) o.Transform.LocalScale = new Vector3(0.5f);
        var finished = new List<int>();
        var started = new int[5];
        stage.Run(TweenFX.RippleScaleAnimate(true, stage.Objects, 0, EaseType.linear, true, finished.Add));
        Assert.All(stage.Objects, o => Assert.Equal(Vector3.Zero, o.Transform.LocalScale));

        stage.Watch(90, frame =>
        {
            // Zero means "not started yet", which works because Watch numbers its frames from 1.
            for (var i = 0; i < 5; i++)
                if (started[i] == 0 && stage.Objects[i].Transform.LocalScale.X > 0) started[i] = frame;
        });

        // Ring k starts 0.2 s × k after the centre (12 frames apart).
        Assert.Equal([1, 13, 25, 37, 49], started);
        // The indices are sorted first, so this checks that each object reports once, not in which
        // order.
        Assert.Equal([0, 1, 2, 3, 4], finished.Order());
        // The centre object ends a tenth larger than the others.
        Assert.Equal(new Vector3(1.1f), stage.Objects[0].Transform.LocalScale);
        Assert.All(stage.Objects.Skip(1), o => Assert.Equal(Vector3.One, o.Transform.LocalScale));
    }

    [Fact]
    public void A_ripple_out_from_the_middle_shrinks_both_sides_from_their_own_size()
    {
        // With the centre at index 2, objects 1 and 3 form ring 1, and objects 0 and 4 form ring
        // 2.
        using var stage = new TweenStage(5);
        // A size of its own for one outer object: a shrink that began from 1 would fall below the
        // range checked at 0.55 s, 0.15 s into its run.
        stage.Objects[4].Transform.LocalScale = new Vector3(2);
        var finished = new List<int>();
        stage.Run(TweenFX.RippleScaleAnimate(false, stage.Objects, 2, EaseType.linear, false, finished.Add));

        stage.StepSeconds(0.55f);
        // Ring 2 began at 0.4 s: the big one shrinks from 2.
        Assert.InRange(stage.Objects[4].Transform.LocalScale.X, 1, 2);
        stage.StepSeconds(0.3f);

        Assert.Equal([0, 1, 2, 3, 4], finished.Order());
        Assert.All(stage.Objects, o => Assert.Equal(Vector3.Zero, o.Transform.LocalScale));
    }

    [Fact]
    public void FlipImage_grows_in_equal_steps_to_the_end_size()
    {
        using var stage = new TweenStage();
        var mid = new List<(int Flip, Vector3 Scale)>();
        var done = false;
        var widestBeforeSecondFlip = 0f;
        stage.Run(TweenFX.FlipImage(stage.Item, 2, i => mid.Add((i, stage.Item.Transform.LocalScale)), 2, 2, () => done = true));

        stage.Watch(130, _ =>
        {
            // Sampling stops at the second edge-on moment, so this holds the full width reached
            // after the first flip, which is 1.
            if (mid.Count < 2) widestBeforeSecondFlip = MathF.Max(widestBeforeSecondFlip, stage.Item.Transform.LocalScale.X);
        });

        // Two flips to size 2 add 1 each. The callback comes while x is 0 and y is halfway through
        // its step: 0.5 in the first flip, 1.5 in the second.
        Assert.Equal([(0, new Vector3(0, 0.5f, 1)), (1, new Vector3(0, 1.5f, 1))], mid);
        Assert.Equal(1, widestBeforeSecondFlip);
        Assert.Equal(new Vector3(2, 2, 1), stage.Item.Transform.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void FlipImage_without_a_size_opens_back_to_the_start_each_time()
    {
        using var stage = new TweenStage();
        // Unequal x and y show that, with size 0, each flip reopens to the object's own scale
        // instead of to one common number.
        stage.Item.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1);
        var flips = 0;
        var done = false;
        stage.Run(TweenFX.FlipImage(stage.Item, 0.9f, _ => flips++, 3, 0, () => done = true));
        stage.StepSeconds(1.1f);
        Assert.Equal(3, flips);
        Assert.True(done);
        Assert.Equal(new Vector3(0.8f, 1.2f, 1), stage.Item.Transform.LocalScale);
    }

    [Fact]
    public void PunchRotation_kicks_and_comes_back_to_rest()
    {
        using var stage = new TweenStage();
        TweenFX.PunchRotation(stage.Item, new Vector3(0, 0, 20), 0.5f);
        // Three frames in, the kick must already show; after 0.55 s in total the rotation must be
        // exactly identity again.
        stage.StepSeconds(0.05f);
        Assert.True(stage.Item.Transform.LocalEulerAngles.Z > 5);
        stage.StepSeconds(0.5f);
        Assert.Equal(Quaternion.Identity, stage.Item.Transform.LocalRotation);
    }
}
