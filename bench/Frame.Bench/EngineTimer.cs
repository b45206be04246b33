using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// Times the engine's own frame inside the window loop: `Start` goes last in the layer list
/// (its BeforeFrame is the last call before the engine's frame) and `Stop` first (its
/// BeforeDraw, or DrawVirtual in a build without that step, is the first call after it).
sealed class EngineTimer
{
    long _started;
    bool _stopped;

    public EngineTimer()
    {
        Start = new StartLayer(this);
        Stop = new StopLayer(this);
    }

    public IDesktopLayer Start { get; }
    public IDesktopLayer Stop { get; }
    public double LastMicros { get; private set; }

    void Stopped()
    {
        if (_stopped) return;
        _stopped = true;
        LastMicros = Stopwatch.GetElapsedTime(_started).TotalMicroseconds;
    }

    sealed class StartLayer(EngineTimer timer) : IDesktopLayer
    {
        public void BeforeFrame(Engine engine, Letterbox letterbox)
        {
            timer._started = Stopwatch.GetTimestamp();
            timer._stopped = false;
        }
    }

    sealed class StopLayer(EngineTimer timer) : IDesktopLayer
    {
        public void BeforeDraw(Engine engine) => timer.Stopped();
        public void DrawVirtual(Engine engine) => timer.Stopped();
    }
}
