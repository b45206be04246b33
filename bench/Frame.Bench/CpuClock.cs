using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovasko.Frame.Bench;

/// CPU time used so far by the whole process and by the calling thread, in milliseconds. On
/// Linux from the kernel's per-process and per-thread clocks (nanoseconds); elsewhere the
/// process figure comes from `Process` and the thread's is unknown (NaN).
static class CpuClock
{
    const int ProcessClock = 2, ThreadClock = 3;   // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double ProcessMillis()
    {
        if (Read(ProcessClock) is { } ms) return ms;
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    public static double ThreadMillis() => Read(ThreadClock) ?? double.NaN;

    static double? Read(int clock)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}
