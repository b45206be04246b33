using System.Diagnostics;

namespace Tovasko.Runtime;

/// Real frame time for a windowed loop: the seconds since the previous call.
public sealed class FrameClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last;

    public float Tick()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = now - _last;
        _last = now;
        return (float)dt;
    }
}
