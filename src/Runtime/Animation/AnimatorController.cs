namespace Tovasko.Runtime.Animation;

public enum ParameterKind
{
    Trigger,
    Bool,
    Float,
    Int,
}

public sealed record AnimatorParameter(string Name, ParameterKind Kind, float Default);

public enum ConditionTest
{
    IsSet,     // a trigger, or a boolean that is true
    IsUnset,   // a boolean that is false
    Greater,
    Less,
    Equal,
    NotEqual,
}

public sealed record TransitionCondition(string Parameter, ConditionTest Test, float Value);

/// From a state (null: from any state) to another when every condition holds, once the
/// source state has played `ExitTime` of its clip (a fraction: 1 is one full play), if set.
/// `Duration` seconds blend the animated properties from where they were.
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<TransitionCondition> Conditions, float? ExitTime, float Duration);

public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed);

/// An animation controller: data shared by every animator that uses it.
public sealed class AnimatorController
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required IReadOnlyDictionary<string, AnimatorState> States { get; init; }
    public required IReadOnlyDictionary<string, AnimatorParameter> Parameters { get; init; }
    public required IReadOnlyList<AnimatorTransition> Transitions { get; init; }
    public required string? DefaultState { get; init; }

    /// Runs on real time: on while the time scale is 0 (title cards, the death sequence).
    public bool RealTime { get; init; }

    /// Every event of every state, for checks that the methods exist.
    public IEnumerable<AnimationEvent> Events => States.Values.SelectMany(s => s.Clip.Events);

    public override string ToString() => $"AnimatorController {Name}";
}
