using System.Collections.Concurrent;
using System.Reflection;

namespace Tovasko.Runtime;

/// Calls of a component's own parameterless method by name after a delay of game time,
/// once or repeating, and work handed over from other threads for the main loop. Both outlive
/// disabling and deactivation and end with the component.
public sealed class DelayedCalls
{
    sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Invoke;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    readonly Engine _engine;
    readonly List<Call> _calls = [];
    readonly List<Call> _snapshot = [];
    readonly ConcurrentQueue<(Component Owner, Action Work)> _posted = new();

    internal DelayedCalls(Engine engine) => _engine = engine;

    /// Throws at once for a name the component has no parameterless method of.
    public void Schedule(Component owner, string methodName, float delaySeconds, float intervalSeconds)
    {
        var method = MemberLookup.Method(owner.GetType(), methodName, null)
            ?? throw new ArgumentException($"{owner.GetType().Name} has {MemberLookup.Missing(methodName, null)} to call later.", nameof(methodName));
        _calls.Add(new Call
        {
            Owner = owner,
            Name = methodName,
            Invoke = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : () => CallDroppingResult(method, owner),
            Due = _engine.Time.TimeSinceStart + Math.Max(0, delaySeconds),
            Interval = intervalSeconds,
        });
    }

    static void CallDroppingResult(MethodInfo method, Component owner)
    {
        try
        {
            method.Invoke(owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
        }
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Name == methodName) c.Cancelled = true;
        _calls.RemoveAll(c => c.Cancelled);
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancelled = true;
        _calls.RemoveAll(c => c.Cancelled);
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && !c.Cancelled && (methodName is null || c.Name == methodName)) return true;
        return false;
    }

    /// Safe from any thread: `work` runs on the main loop at the next pass of delayed calls,
    /// whether or not the owner is enabled, unless the owner is destroyed by then.
    public void Post(Component owner, Action work) => _posted.Enqueue((owner, work));

    internal void RunDue()
    {
        RunPosted();
        if (_calls.Count == 0) return;
        var now = _engine.Time.TimeSinceStart + 1e-6;
        _snapshot.Clear();
        foreach (var c in _calls)
            if (c.Due <= now) _snapshot.Add(c);
        foreach (var call in _snapshot)
        {
            if (call.Cancelled || call.Owner.IsDestroyed) { call.Cancelled = true; continue; }
            if (call.Interval > 0) call.Due += call.Interval;
            else call.Cancelled = true;
            try
            {
                call.Invoke();
            }
            catch (Exception e)
            {
                _engine.ReportHookFault(call.Owner, call.Name, e);
            }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    void RunPosted()
    {
        // Only what was there when the pass began: work posting more waits for the next frame.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var item); n--)
        {
            if (item.Owner.IsDestroyed) continue;
            try
            {
                item.Work();
            }
            catch (Exception e)
            {
                _engine.ReportHookFault(item.Owner, "posted work", e);
            }
        }
    }
}
