namespace Tovasko.Runtime.Tweens;

/// The easing curves: progress t (0 to 1) to the share of the way covered. Every curve starts at
/// exactly 0 and ends at exactly 1; back, elastic, spring and punch overshoot on the way.
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0)) return 0; // NaN too
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => InOutPow(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => OutPow(t, 3),
            Ease.InOutCubic => InOutPow(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => OutPow(t, 4),
            Ease.InOutQuart => InOutPow(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => OutPow(t, 5),
            Ease.InOutQuint => InOutPow(t, 5),
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => (1 - MathF.Cos(t * MathF.PI)) / 2,
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => Out(InExpo, t),
            Ease.InOutExpo => InOut(InExpo, t),
            Ease.InCirc => InCirc(t),
            Ease.OutCirc => Out(InCirc, t),
            Ease.InOutCirc => InOut(InCirc, t),
            Ease.Linear => t,
            Ease.Spring => Spring(t),
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1 - InBack(1 - t, BackOvershoot),
            // The in-out form overshoots about as far as the one-sided ones.
            Ease.InOutBack => t < 0.5f ? InBack(2 * t, BackOvershoot * 1.525f) / 2 : 1 - InBack(2 - 2 * t, BackOvershoot * 1.525f) / 2,
            Ease.InElastic => InElastic(t, ElasticPeriod),
            Ease.OutElastic => 1 - InElastic(1 - t, ElasticPeriod),
            Ease.InOutElastic => t < 0.5f ? InElastic(2 * t, ElasticPeriod * 1.5f) / 2 : 1 - InElastic(2 - 2 * t, ElasticPeriod * 1.5f) / 2,
            Ease.Punch => t + PunchShake(t),
            _ => t,
        };
    }

    /// A kick that rings down: 0 at both ends, up to about 0.6 early on, then decaying swings.
    /// Punch tweens add it to a resting value, so the object comes back to where it was.
    public static float PunchShake(float t)
    {
        if (!(t > 0) || t >= 1) return 0;
        return MathF.Pow(2, -10 * t) * MathF.Sin(t * 2 * MathF.PI / ElasticPeriod);
    }

    static float OutPow(float t, int n) => 1 - MathF.Pow(1 - t, n);

    static float InOutPow(float t, int n) => t < 0.5f ? MathF.Pow(2 * t, n) / 2 : 1 - MathF.Pow(2 - 2 * t, n) / 2;

    // Static method groups: the delegates are cached, so easing allocates nothing.
    static float Out(Func<float, float> into, float t) => 1 - into(1 - t);

    static float InOut(Func<float, float> into, float t) =>
        t < 0.5f ? into(2 * t) / 2 : 1 - into(2 - 2 * t) / 2;

    static float InExpo(float t) => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));

    static float InCirc(float t) => 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));

    static float InBack(float t, float s) => t * t * ((s + 1) * t - s);

    static float InElastic(float t, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var s = period / 4;
        return -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - s) * 2 * MathF.PI / period);
    }

    static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1 / 2.75f) return k * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    // Swings past the end a few times, each less, and settles on it.
    static float Spring(float t) =>
        (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));
}
