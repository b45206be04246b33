namespace Tovasko.Runtime.Tweens;

/// One running change of a value of a scene object over time. It starts counting in the frame
/// after it was made, waits out its delay, takes the object's start value when it begins, and
/// lands exactly on its end value. It ends without completing when stopped, when a newer tween of
/// the same kind takes over the same value, or when its object is destroyed; while the object is
/// inactive it waits.
public abstract class Tween
{
    const double Tolerance = 1e-6; // float frame times must not make a tween one frame late

    readonly List<Action> _completed = [];
    double _elapsed;
    bool _begun;

    private protected Tween(SceneObject target, float seconds)
    {
        Target = target;
        Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        CreatedFrame = target.Engine?.Time.FrameCount ?? 0;
    }

    public SceneObject Target { get; }

    /// Seconds from begin to end (after the delay).
    public float Duration { get; }

    /// Seconds before it begins.
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutExpo;

    /// Counts real time, so it runs on while the time scale is 0.
    public bool RealTime { get; private set; }

    public TweenLoop Loop { get; private set; }

    /// Ended, one way or another; it will not touch its object again.
    public bool IsDone { get; private set; }

    /// Ran to its end (rather than being stopped or losing its object).
    public bool HasCompleted { get; private set; }

    internal int CreatedFrame { get; }

    internal bool HasBegun => _begun;

    public Tween Eased(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween After(float delaySeconds)
    {
        Delay = float.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0;
        return this;
    }

    public Tween OnRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    public Tween Looping(TweenLoop loop)
    {
        Loop = loop;
        return this;
    }

    /// Runs once, after the end value has been set.
    public Tween OnComplete(Action? callback)
    {
        if (callback is not null) _completed.Add(callback);
        return this;
    }

    /// Ends it where it is, without its completion.
    public void Stop() => IsDone = true;

    /// Whether a newer tween beginning on the same object takes this one's place.
    internal abstract bool IsReplacedBy(Tween newer);

    private protected abstract void Begin();

    /// Progress 0 to 1 (exclusive of 1) through the motion.
    private protected abstract void Apply(float progress);

    private protected abstract void ApplyEnd();

    /// Called on a tween that a newer one replaces, just before the newer one begins.
    internal virtual void OnReplaced() => Stop();

    /// Moves it on by this frame's seconds; `beginning` runs just before it takes its start value.
    /// True when it reached its end.
    internal bool Advance(double seconds, Action<Tween> beginning)
    {
        _elapsed += seconds;
        if (!_begun)
        {
            if (_elapsed + Tolerance < Delay) return false;
            _begun = true;
            _elapsed -= Delay;
            beginning(this);
            Begin();
        }

        if (Loop == TweenLoop.None || Duration <= 0)
        {
            if (Duration <= 0 || _elapsed + Tolerance >= Duration)
            {
                ApplyEnd();
                return true;
            }
            Apply((float)(_elapsed / Duration));
            return false;
        }

        var cycles = _elapsed / Duration;
        var whole = Math.Floor(cycles + Tolerance);
        var part = (float)Math.Max(0, cycles - whole);
        if (Loop == TweenLoop.PingPong && ((long)whole & 1) == 1) part = 1 - part;
        Apply(part);
        return false;
    }

    /// Marks it completed and runs its callbacks; faults come back to the caller to report.
    internal void Complete(Action<Exception> fault)
    {
        if (IsDone) return;
        IsDone = true;
        HasCompleted = true;
        foreach (var callback in _completed)
        {
            try { callback(); }
            catch (Exception e) { fault(e); }
        }
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override string ToString() => $"{GetType().Name} on '{Target.Name}'";
}
