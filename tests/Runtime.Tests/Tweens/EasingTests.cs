/*
 * Checks the curves of Easing.Evaluate and the separate Easing.PunchShake. Rules shared by the
 * whole enum run over AllKinds, and those for curves that neither overshoot nor bounce run over
 * SteadyKinds, so a new Ease member is picked up by itself. Fixed points, symmetry and overshoot
 * are checked for the listed kinds.
 */
using Tovasko.Runtime.Tweens;

namespace Tovasko.Runtime.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllKinds() => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Bounce, Back and Elastic are recognised by their names, which covers the In, Out and InOut
    /// forms together. A new kind that swings or overshoots under another name has to be excluded
    /// here, or the monotonic test will fail on it.
    /// </summary>
    public static TheoryData<Ease> SteadyKinds() => new(Enum.GetValues<Ease>().Where(e =>
        e is not (Ease.Spring or Ease.Punch) && !e.ToString().Contains("Bounce") && !e.ToString().Contains("Back") && !e.ToString().Contains("Elastic")));

    /// <summary>
    /// Pins the numeric values: a gap, a duplicate or an added member breaks the match with 0 to
    /// 32.
    /// </summary>
    [Fact]
    public void There_are_33_kinds_numbered_0_to_32()
    {
        Assert.Equal(Enumerable.Range(0, 33), Enum.GetValues<Ease>().Select(e => (int)e));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_curve_starts_at_0_and_ends_at_1_without_a_jump(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1 - 1e-5f), 0.99f, 1.01f);
        // Outside 0..1 the curve holds its ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a plain check for below 0 or above 1 would let it
        // through; it has to end up at 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values follow from the formulas. InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and at 0.75
    /// it is 1 − 0.0625 = 0.9375. InBounce mirrors OutBounce, so 1 − 0.765625 gives 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)]
    public void Known_points_of_the_classic_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    public void In_out_curves_pass_the_middle_at_one_half_and_mirror_about_it(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Mirroring means f(t) = 1 − f(1 − t). For InOutCubic, f(0.1) = 0.004 and f(0.9) = 0.996.
        foreach (var t in new[] { 0.1f, 0.2f, 0.37f, 0.45f })
            Assert.Equal(1 - Easing.Evaluate(ease, 1 - t), Easing.Evaluate(ease, t), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(SteadyKinds))]
    public void Plain_curves_never_go_back_or_leave_0_to_1(Ease ease)
    {
        var previous = 0f;
        for (var i = 1; i <= 400; i++)
        {
            var v = Easing.Evaluate(ease, i / 400f);
            // The small slack absorbs float rounding between neighbouring samples. The range check
            // below has none, so a curve may not pass 1 even by rounding.
            Assert.True(v >= previous - 1e-6f, $"{ease} went back at t = {i / 400f}: {previous} -> {v}");
            Assert.InRange(v, 0, 1);
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.InBack, true, false)]
    [InlineData(Ease.OutBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.InElastic, true, false)]
    [InlineData(Ease.OutElastic, false, true)]
    [InlineData(Ease.InOutElastic, true, true)]
    [InlineData(Ease.Spring, false, true)]
    public void Back_elastic_and_spring_overshoot(Ease ease, bool below0, bool above1)
    {
        // Only inner points are sampled, since the ends are fixed at 0 and 1. Both flags are
        // compared either way, so InBack must dip below 0 and must also not rise above 1.
        var values = Enumerable.Range(1, 399).Select(i => Easing.Evaluate(ease, i / 400f)).ToList();
        Assert.Equal(below0, values.Min() < -0.01f);
        Assert.Equal(above1, values.Max() > 1.01f);
    }

    [Fact]
    public void Bounce_touches_the_end_between_bounces()
    {
        // Out-bounce reaches 1 at the end of each arc, then falls back.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1 / 2.75f), 4);
        // This is the middle of the second arc, which runs from 1/2.75 to 2/2.75; the curve drops
        // to 0.75 there.
        Assert.True(Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f) < 0.8f);
    }

    [Fact]
    public void The_punch_shake_kicks_and_rings_down_to_rest()
    {
        // Unlike the easing curves, the shake is 0 at both ends, because it is an offset from rest
        // and not progress towards a target.
        Assert.Equal(0f, Easing.PunchShake(0));
        Assert.Equal(0f, Easing.PunchShake(1));
        var samples = Enumerable.Range(1, 99).Select(i => Easing.PunchShake(i / 100f)).ToList();
        Assert.InRange(samples.Max(), 0.5f, 1f);
        Assert.True(samples.Min() < -0.1f, "it swings back past rest");
        // Samples run from 0.01 to 0.99, so skipping 80 leaves the times from 0.81 on.
        Assert.True(samples.Skip(80).All(v => MathF.Abs(v) < 0.01f), "the swings die out");
    }
}
