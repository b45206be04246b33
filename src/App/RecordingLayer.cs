using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// F9 starts and stops a recording into the data folder; while one runs, a small "REC" marker
/// sits at the right edge under the HUD's buttons and game frames are a fixed 1/60 s, as the replay's will be.
public sealed class RecordingLayer(RunRecorder recorder, DesktopInput keys, Action<bool> fixedFrames) : IDesktopLayer
{
    static readonly Raylib_cs.Color Red = new(230, 52, 52, 255);
    static readonly Raylib_cs.Color Shade = new(20, 16, 28, 210);
    int _blink;

    public void BeforeFrame(Engine engine, Letterbox letterbox)
    {
        if (!keys.WentDown(Key.F9)) return;
        if (recorder.Recording) recorder.Stop();
        else recorder.StartInDataFolder();
        fixedFrames(recorder.Recording);
    }

    public void DrawVirtual(Engine engine)
    {
        if (!recorder.Recording) return;
        _blink++;
        const int w = 104, h = 40, x = Letterbox.VirtualWidth - w - 16, y = 96;
        Raylib.DrawRectangle(x, y, w, h, Shade);
        // A dot that blinks once a second, like a camera's.
        if (_blink / 30 % 2 == 1) Raylib.DrawRectangle(x + 12, y + 12, 16, 16, Red);
        Raylib.DrawTextEx(Raylib.GetFontDefault(), "REC", new Vector2(x + 38, y + 9), 24, 3, Raylib_cs.Color.White);
    }
}
