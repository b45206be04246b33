using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Frame.Bench;

/// Times the engine's own frame inside the window loop: `Start` goes last in the layer list
/// (its BeforeFrame is the last call before the engine's frame) and `Stop` first (its
/// DrawVirtual is the first call after it, past only the clear of the virtual screen).
sealed class EngineTimer
{
    long _started;

    public EngineTimer()
    {
        Start = new StartLayer(this);
        Stop = new StopLayer(this);
    }

    public IDesktopLayer Start { get; }
    public IDesktopLayer Stop { get; }
    public double LastMicros { get; private set; }

    sealed class StartLayer(EngineTimer timer) : IDesktopLayer
    {
        public void BeforeFrame(Engine engine, Letterbox letterbox) => timer._started = Stopwatch.GetTimestamp();
    }

    sealed class StopLayer(EngineTimer timer) : IDesktopLayer
    {
        public void DrawVirtual(Engine engine) => timer.LastMicros = Stopwatch.GetElapsedTime(timer._started).TotalMicroseconds;
    }
}
