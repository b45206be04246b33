using System.Runtime.InteropServices;

namespace Tovasko.Runtime.Desktop;

/// The Linux kernel's clocks, read and slept on through libc: the monotonic clock the window's
/// frame pace keeps its beat on, and the process's and a thread's CPU time that benches report.
/// Elsewhere (or without libc) a reading is null and the caller falls back.
public static class KernelClock
{
    public const int Monotonic = 1, ProcessCpu = 2, ThreadCpu = 3;   // CLOCK_MONOTONIC, CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID
    const int AbsoluteTime = 1;                                       // TIMER_ABSTIME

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

    /// The clock's reading in nanoseconds, or null where it cannot be read.
    public static long? Nanoseconds(int clock)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// Sleeps until the monotonic clock reads `nanoseconds`; a signal may end it early.
    public static void SleepUntil(long nanoseconds)
    {
        var until = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        ClockNanosleep(Monotonic, AbsoluteTime, until, IntPtr.Zero);
    }
}
