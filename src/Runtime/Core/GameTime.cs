namespace Tovasko.Runtime;

/// Game time (scaled) and real time. A frame longer than `MaxFrameSeconds` counts as that long in
/// game time, so a stall never fires a burst of physics steps; real time is never capped, so
/// real-time waits and animations keep their stated seconds on a slow machine.
public sealed class GameTime
{
    public const float MaxFrameSeconds = 0.1f;

    float _timeScale = 1;
    double _accumulator;

    /// 1 runs normally, 0 freezes game time, fixed steps and scaled animation.
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative.") : value;
    }

    /// Seconds of game time in this frame; inside a physics step, the step length.
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    /// Seconds of real time in this frame, uncapped.
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// Game seconds since the engine started.
    public double TimeSinceStart { get; private set; }

    /// Real seconds since the engine started.
    public double RealTimeSinceStart { get; private set; }

    /// Frames begun since the start; the first frame is 1.
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// Fixed steps taken since the start.
    public long FixedStepCount { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        FrameDeltaTime = MathF.Min(realSeconds, MaxFrameSeconds) * _timeScale;
        RealTimeSinceStart += UnscaledDeltaTime;
        TimeSinceStart += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        FrameCount++;
    }

    internal bool TakeFixedStep()
    {
        // A hair of tolerance so 1/60 s frames do not drift a step late through rounding.
        if (_timeScale <= 0 || _accumulator + 1e-7 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}
