namespace Tovasko.Runtime;

// What a routine may yield. `yield return null` waits for the next frame; yielding another
// IEnumerator runs it as a nested routine; yielding a Routine waits until that one has ended.

/// Resumes once this many seconds of game time have passed (frozen while the time scale is 0).
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// Resumes once this many seconds of real time have passed, whatever the time scale.
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// Resumes in the first frame in which the condition holds.
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// Resumes in the first frame in which the condition no longer holds.
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// Resumes right after the next physics step.
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
    WaitPhysicsStep() { }
}
