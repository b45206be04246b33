using System.Numerics;

namespace Tovasko.Runtime.Tweens;

/// Scales an object's local scale to a size on some or all axes.
public sealed class ScaleTween : Tween
{
    Vector3 _from;

    internal ScaleTween(SceneObject target, Vector3 scale, float seconds, Axes axes) : base(target, seconds)
    {
        Scale = scale;
        Axes = axes;
    }

    public Vector3 Scale { get; }
    public Axes Axes { get; }

    internal override bool IsReplacedBy(Tween newer) =>
        newer is ScaleTween s && s.Target == Target && (s.Axes & Axes) != 0;

    private protected override void Begin() => _from = Target.Transform.LocalScale;

    private protected override void Apply(float progress)
    {
        var e = Easing.Evaluate(Ease, progress);
        Set(new Vector3(Lerp(_from.X, Scale.X, e), Lerp(_from.Y, Scale.Y, e), Lerp(_from.Z, Scale.Z, e)));
    }

    private protected override void ApplyEnd() => Set(Scale);

    void Set(Vector3 value)
    {
        // Re-read the rest each time: another tween (or the game) may drive the other axes.
        var s = Target.Transform.LocalScale;
        Target.Transform.LocalScale = new Vector3(
            (Axes & Axes.X) != 0 ? value.X : s.X,
            (Axes & Axes.Y) != 0 ? value.Y : s.Y,
            (Axes & Axes.Z) != 0 ? value.Z : s.Z);
    }
}
