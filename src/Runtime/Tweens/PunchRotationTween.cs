using System.Numerics;

namespace Tovasko.Runtime.Tweens;

/// Kicks an object's rotation by an amount (degrees per axis) and lets it ring back to where it was.
public sealed class PunchRotationTween : Tween
{
    Quaternion _rest;

    internal PunchRotationTween(SceneObject target, Vector3 amountDegrees, float seconds) : base(target, seconds) =>
        Amount = amountDegrees;

    public Vector3 Amount { get; }

    internal override bool IsReplacedBy(Tween newer) => newer is PunchRotationTween && newer.Target == Target;

    // The newer punch starts from the resting rotation, so punches in a row never drift.
    internal override void OnReplaced()
    {
        if (HasBegun && Target.Alive()) Target.Transform.LocalRotation = _rest;
        base.OnReplaced();
    }

    private protected override void Begin() => _rest = Target.Transform.LocalRotation;

    private protected override void Apply(float progress) =>
        Target.Transform.LocalRotation = _rest * EulerAngles.ToQuaternion(Amount * Easing.PunchShake(progress));

    private protected override void ApplyEnd() => Target.Transform.LocalRotation = _rest;
}
