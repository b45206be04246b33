using Tovasko.Runtime;

namespace Tovasko.Runtime.Desktop;

/// One part of the desktop backend (input devices, world drawing, UI drawing, audio). The
/// window loop calls every layer in the order the app registered them, at these points:
///   Open        after the window (and audio device, if any) exist;
///   BeforeFrame before the engine runs its frame (poll devices, feed named controls);
///   BeforeDraw  at the engine's drawing step, before anything is drawn (textures a layer
///               paints for itself, which need the render target to themselves);
///   DrawVirtual inside the 1280×720 virtual screen, after the previous layers drew: the
///               engine's drawing step, after cameras are placed and before destruction and
///               scene loads;
///   AfterFrame  after the frame ended and was presented (audio streaming, screenshots);
///   Close       before the window closes.
public interface IDesktopLayer
{
    void Open(Engine engine) { }
    void BeforeFrame(Engine engine, Letterbox letterbox) { }
    void BeforeDraw(Engine engine) { }
    void DrawVirtual(Engine engine) { }
    void AfterFrame(Engine engine) { }
    void Close(Engine engine) { }
}

/// Where the virtual screen sits in the window: window pixel = origin + virtual pixel × scale.
public readonly record struct Letterbox(float OriginX, float OriginY, float Scale)
{
    public const int VirtualWidth = 1280;
    public const int VirtualHeight = 720;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)VirtualWidth, windowHeight / (float)VirtualHeight);
        if (scale <= 0) scale = 1;
        return new((windowWidth - VirtualWidth * scale) / 2f, (windowHeight - VirtualHeight * scale) / 2f, scale);
    }

    public (float X, float Y) WindowToVirtual(float x, float y) => ((x - OriginX) / Scale, (y - OriginY) / Scale);
}
