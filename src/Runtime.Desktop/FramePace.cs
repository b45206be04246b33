using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovasko.Runtime.Desktop;

/// Holds the window loop to a number of frames a second by sleeping until the next frame is
/// due. Due times follow a fixed beat, so a sleep that ends a little early or late evens out
/// over the next frames; a loop that falls far behind starts a new beat instead of racing.
/// On Linux the sleep ends at the due time itself (the kernel's monotonic clock, to the
/// microsecond); elsewhere it sleeps whole milliseconds.
sealed class FramePace
{
    const int MonotonicClock = 1, AbsoluteTime = 1;   // CLOCK_MONOTONIC, TIMER_ABSTIME

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    static extern int ClockNanosleep(int clock, int flags, in TimeSpec until, IntPtr remaining);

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
            var until = new TimeSpec { Seconds = _due / 1_000_000_000, Nanoseconds = _due % 1_000_000_000 };
            // Interrupted by a signal: the beat carries on from wherever it woke.
            ClockNanosleep(MonotonicClock, AbsoluteTime, until, IntPtr.Zero);
        }
        else Thread.Sleep(TimeSpan.FromTicks((_due - now) / 100));
    }

    long Now() => _kernelClock ? KernelNow()!.Value : (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    static long? KernelNow()
    {
        try
        {
            return ClockGetTime(MonotonicClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
