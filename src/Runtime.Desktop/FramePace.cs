using System.Diagnostics;

namespace Tovasko.Runtime.Desktop;

/// Holds the window loop to a number of frames a second by sleeping until the next frame is
/// due. Due times follow a fixed beat, so a sleep that ends a little early or late evens out
/// over the next frames; a loop that falls far behind starts a new beat instead of racing.
sealed class FramePace
{
    readonly long _period;   // stopwatch ticks per frame; 0 runs as fast as the loop goes
    long _due;

    public FramePace(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _due = Stopwatch.GetTimestamp();
    }

    public void Wait()
    {
        if (_period == 0) return;
        _due += _period;
        var now = Stopwatch.GetTimestamp();
        if (now - _due > _period)
        {
            _due = now;
            return;
        }
        var ahead = _due - now;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromTicks(ahead * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }
}
