/*
 * Eases the object from wherever it stands when the delay ends to Position, reading and writing in
 * the one space Local picks.
 */
using System.Numerics;

namespace Tovasko.Runtime.Tweens;

/// Moves an object to a position, in world space or in its parent's space.
public sealed class MoveTween : Tween
{
    Vector3 _from;

    internal MoveTween(SceneObject target, Vector3 position, float seconds, bool local) : base(target, seconds)
    {
        Position = position;
        Local = local;
    }

    public Vector3 Position { get; }
    public bool Local { get; }

    /// <summary>
    /// Local is not compared, so a world-space move also replaces a parent-space one, and the
    /// reverse.
    /// </summary>
    internal override bool IsReplacedBy(Tween newer) => newer is MoveTween && newer.Target == Target;

    private protected override void Begin() => _from = Local ? Target.Transform.LocalPosition : Target.Transform.Position;

    private protected override void Apply(float progress)
    {
        var e = Easing.Evaluate(Ease, progress);
        // Not clamped: with an overshooting ease, going from 0 to 10 at e = 1.1 gives 11.
        Set(_from + (Position - _from) * e);
    }

    private protected override void ApplyEnd() => Set(Position);

    void Set(Vector3 p)
    {
        if (Local) Target.Transform.LocalPosition = p;
        else Target.Transform.Position = p;
    }
}
