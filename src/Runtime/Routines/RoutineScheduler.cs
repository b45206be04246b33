using System.Collections;

namespace Tovasko.Runtime;

/// Runs every waiting routine of the engine. A new routine runs at once up to its first wait;
/// afterwards routines resume in the frame step after the per-frame hooks (or right after a
/// physics step, for those waiting on one).
public sealed class RoutineScheduler
{
    readonly Engine _engine;
    readonly List<Routine> _routines = [];
    readonly List<Routine> _snapshot = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive.");
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        routine.IsDone = true;
        routine.Frames.Clear();
        _routines.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Owner.SceneObjectOrNull == obj) Stop(_routines[i]);
    }

    internal void ResumeFrame() => Resume(afterPhysics: false);

    internal void ResumeAfterPhysicsStep() => Resume(afterPhysics: true);

    void Resume(bool afterPhysics)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (routine.IsDone) continue;
            if (IsDue(routine, afterPhysics)) Advance(routine);
        }
    }

    bool IsDue(Routine r, bool afterPhysics)
    {
        var time = _engine.Time;
        // A wait begun in this frame (at its start, from a hook, a step or a contact) ends in a
        // later frame: "one frame" is never the frame it was asked in.
        if (!afterPhysics && r.YieldFrame == time.FrameCount) return false;
        return r.Waiting switch
        {
            WaitPhysicsStep => afterPhysics,
            _ when afterPhysics => false,
            null => true,
            WaitSeconds => time.TimeSinceStart + 1e-6 >= r.WaitUntilTime,
            WaitRealSeconds => time.RealTimeSinceStart + 1e-6 >= r.WaitUntilTime,
            WaitUntil u => u.Condition(),
            WaitWhile w => !w.Condition(),
            Routine other => other.IsDone,
            _ => true,
        };
    }

    void Advance(Routine routine)
    {
        while (routine.Frames.Count > 0)
        {
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop(routine);
                _engine.ReportHookFault(routine.Owner, "routine", e);
                return;
            }
            if (routine.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                routine.Frames.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                routine.Frames.Push(nested);
                continue;
            }
            SetWait(routine, yielded);
            return;
        }
        routine.IsDone = true;
        _routines.Remove(routine);
    }

    void SetWait(Routine routine, object? yielded)
    {
        routine.Waiting = yielded;
        routine.YieldFrame = _engine.Time.FrameCount;
        routine.WaitUntilTime = yielded switch
        {
            WaitSeconds s => _engine.Time.TimeSinceStart + s.Seconds,
            WaitRealSeconds s => _engine.Time.RealTimeSinceStart + s.Seconds,
            _ => 0,
        };
    }
}
