using System.Diagnostics;

namespace Tovasko.Runtime.Desktop;

/// Holds the window loop to a number of frames a second by sleeping until the next frame is
/// due. Due times follow a fixed beat, so a sleep that ends a little early or late evens out
/// over the next frames; a loop that falls far behind starts a new beat instead of racing.
/// On Linux the sleep ends at the due time itself (the kernel's monotonic clock, to the
/// microsecond); elsewhere it sleeps whole milliseconds.
sealed class FramePace
{
    readonly long _period;   // nanoseconds per frame; 0 runs as fast as the loop goes
    readonly bool _kernelClock;
    long _due;

    public FramePace(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? 1_000_000_000L / framesPerSecond : 0;
        _kernelClock = OperatingSystem.IsLinux() && KernelNow() is not null;
        _due = Now();
    }

    public void Wait()
    {
        if (_period == 0) return;
        _due += _period;
        var now = Now();
        if (now - _due > _period)
        {
            _due = now;
            return;
        }
        if (_due <= now) return;
        if (_kernelClock)
        {
            // Interrupted by a signal: the beat carries on from wherever it woke.
            KernelClock.SleepUntil(_due);
        }
        else Thread.Sleep(TimeSpan.FromTicks((_due - now) / 100));
    }

    long Now() => _kernelClock ? KernelNow()!.Value : (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    static long? KernelNow() => KernelClock.Nanoseconds(KernelClock.Monotonic);
}
