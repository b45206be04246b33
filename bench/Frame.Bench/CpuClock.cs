using System.Diagnostics;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// CPU time used so far by the whole process and by the calling thread, in milliseconds. On
/// Linux from the kernel's per-process and per-thread clocks (nanoseconds); elsewhere the
/// process figure comes from `Process` and the thread's is unknown (NaN).
static class CpuClock
{
    public static double ProcessMillis()
    {
        if (Read(KernelClock.ProcessCpu) is { } ms) return ms;
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    public static double ThreadMillis() => Read(KernelClock.ThreadCpu) ?? double.NaN;

    static double? Read(int clock) => KernelClock.Nanoseconds(clock) is { } ns ? ns / 1e6 : null;
}
