using System.Collections;

namespace Tovasko.Runtime;

/// A waiting routine: an iterator that a component runs across frames.
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int YieldFrame;           // the frame it last stopped in; it never resumes again in that frame

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }

    /// True once it ran to its end or was stopped.
    public bool IsDone { get; internal set; }
}
