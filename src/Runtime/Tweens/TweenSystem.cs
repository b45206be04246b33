using System.Numerics;

namespace Tovasko.Runtime.Tweens;

/// Runs every tween of the engine once a frame in the animation step, on game time or, for
/// real-time tweens, on real time. A tween whose object is destroyed ends without touching it.
/// Tweens ease out exponentially unless told otherwise.
public sealed class TweenSystem(Engine engine) : IEngineModule
{
    readonly List<Tween> _tweens = [];
    readonly List<Tween> _snapshot = [];
    Action<Tween>? _replace; // kept, so a frame of tweens allocates nothing

    /// Tweens that have not ended yet.
    public int Count => _tweens.Count(t => !t.IsDone);

    /// Moves the object to `position` (world space, or the parent's space when `local`).
    public MoveTween MoveTo(SceneObject obj, Vector3 position, float seconds, bool local = false) =>
        Add(new MoveTween(Check(obj), position, seconds, local));

    /// Scales the object's local scale to `scale` on the given axes.
    public ScaleTween ScaleTo(SceneObject obj, Vector3 scale, float seconds, Axes axes = Axes.All) =>
        Add(new ScaleTween(Check(obj), scale, seconds, axes));

    /// Runs a value from `from` to `to`, calling the method `methodName` of the object's components with each step.
    public ValueTween ValueTo(SceneObject obj, float from, float to, float seconds, string methodName) =>
        Add(new ValueTween(Check(obj), from, to, seconds, methodName ?? throw new ArgumentNullException(nameof(methodName)), null));

    /// Runs a value from `from` to `to` for as long as the object lives, handing each step to `onUpdate`.
    public ValueTween ValueTo(SceneObject obj, float from, float to, float seconds, Action<float> onUpdate) =>
        Add(new ValueTween(Check(obj), from, to, seconds, null, onUpdate ?? throw new ArgumentNullException(nameof(onUpdate))));

    /// Kicks the local rotation by `amountDegrees` per axis and rings back to the rotation it had.
    public PunchRotationTween PunchRotation(SceneObject obj, Vector3 amountDegrees, float seconds) =>
        Add(new PunchRotationTween(Check(obj), amountDegrees, seconds));

    /// Ends every tween of the object where it stands, without their completions.
    public void Stop(SceneObject? obj)
    {
        if (obj is null) return;
        foreach (var t in _tweens)
            if (t.Target == obj) t.Stop();
    }

    public void StopAll()
    {
        foreach (var t in _tweens) t.Stop();
    }

    public bool IsTweening(SceneObject? obj)
    {
        foreach (var t in _tweens)
            if (!t.IsDone && t.Target == obj) return true;
        return false;
    }

    T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    SceneObject Check(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Engine != engine) throw new ArgumentException($"'{obj.Name}' is not in this game's world.", nameof(obj));
        return obj;
    }

    public void Animate(Engine e)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        var frame = e.Time.FrameCount;
        foreach (var t in _snapshot)
        {
            if (t.IsDone) continue;
            var obj = t.Target;
            if (obj.IsDestroyed || obj.IsDestroying)
            {
                t.Stop();
                continue;
            }
            // Counting starts in the frame after the tween was made, and waits while its object is hidden.
            if (t.CreatedFrame >= frame || !obj.ActiveInHierarchy) continue;
            var seconds = t.RealTime ? e.Time.UnscaledDeltaTime : e.Time.FrameDeltaTime;
            if (t.Advance(seconds, _replace ??= Replace)) Complete(t);
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    public void EndFrame(Engine e)
    {
        // Let go of the objects a scene load or a destroy removed.
        foreach (var t in _tweens)
            if (t.Target.IsDestroyed) t.Stop();
        _tweens.RemoveAll(t => t.IsDone);
    }

    void Replace(Tween beginning)
    {
        foreach (var other in _tweens)
            if (other != beginning && !other.IsDone && other.HasBegun && other.IsReplacedBy(beginning))
                other.OnReplaced();
    }

    // Apart from the loop: a closure over the loop's tween would cost an allocation per tween per frame.
    void Complete(Tween tween) => tween.Complete(fault => Report(tween, fault));

    void Report(Tween tween, Exception fault)
    {
        var message = $"{tween} failed in its completion: {fault.GetType().Name}: {fault.Message}";
        engine.Log.Error(message + Environment.NewLine + fault.StackTrace);
        if (engine.Options.ThrowHookFaults) throw new HookFaultException(message, fault);
    }
}
