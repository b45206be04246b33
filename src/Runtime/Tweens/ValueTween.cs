
namespace Tovasko.Runtime.Tweens;

/// Runs a number from one value to another, handing each step to a method of the object's
/// components (by name, as animation events do) or to a callback.
public sealed class ValueTween : Tween
{
    readonly string? _method;
    readonly Action<float>? _onUpdate;
    bool _reportedMissing;

    internal ValueTween(SceneObject target, float from, float to, float seconds, string? method, Action<float>? onUpdate) : base(target, seconds)
    {
        From = from;
        To = to;
        _method = method;
        _onUpdate = onUpdate;
    }

    public float From { get; }
    public float To { get; }

    // Several value tweens may feed one object's methods at once.
    internal override bool IsReplacedBy(Tween newer) => false;

    private protected override void Begin() { }

    private protected override void Apply(float progress) => Deliver(Lerp(From, To, Easing.Evaluate(Ease, progress)));

    private protected override void ApplyEnd() => Deliver(To);

    void Deliver(float value)
    {
        if (_onUpdate is not null)
        {
            _onUpdate(value);
            return;
        }
        if (_method is null) return;
        if (!MethodCall.Send(Target, _method, value, "value tween") && !_reportedMissing)
        {
            _reportedMissing = true;
            Target.Engine?.Log.Error($"Value tween on '{Target.Name}': {MemberLookup.MissingOn(Target, _method, value)}.");
        }
    }
}
