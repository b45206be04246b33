using Raylib_cs;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Desktop;

/// The phone services as a desktop does them: addresses open in the system's browser, shared
/// text goes to the clipboard, vibration rumbles a connected gamepad, and the device identifier
/// is the one kept in the data folder. As a layer it installs itself and reports the window's focus.
public sealed class DesktopPlatform : IPlatformServices, IDesktopLayer
{
    readonly SystemBrowser _browser;
    Engine? _engine;
    bool _windowOpen;

    public DesktopPlatform(SystemBrowser? browser = null) => _browser = browser ?? new SystemBrowser();

    public void Open(Engine engine)
    {
        _engine = engine;
        _windowOpen = Raylib.IsWindowReady();
        engine.Platform.Services = this;
        engine.Platform.Quality.Changed += (level, _) => engine.Log.Info($"Graphics quality {engine.Platform.Quality.Levels[level]}: the desktop draws the same at every level.");
    }

    public void BeforeFrame(Engine engine, Letterbox letterbox)
    {
        if (_windowOpen) engine.Platform.ReportFocus(Raylib.IsWindowFocused());
    }

    public void Close(Engine engine)
    {
        _windowOpen = false;
        if (engine.GetModule<PlatformModule>() is { } platform && platform.Services == this) platform.Services = null!;
    }

    GameLog Log => _engine?.Log ?? throw new InvalidOperationException("The desktop platform is not open.");

    public bool OpenAddress(string address) => _browser.Open(address, Log);

    public void ShareText(ShareRequest request)
    {
        if (_windowOpen)
        {
            Raylib.SetClipboardText(request.Text);
            Log.Info($"shared: {request.Text} (copied to the clipboard)");
        }
        else Log.Info($"shared: {request.Text} (no window, so no clipboard)");
    }

    const float RumbleSeconds = 0.4f;

    /// A rumble of the first pad where one is connected; without one there is nothing to shake.
    public void Vibrate()
    {
        if (_windowOpen && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 1, 1, RumbleSeconds);
    }

    public string DeviceIdentifier => _engine?.Platform.StoredDeviceIdentifier
        ?? throw new InvalidOperationException("The desktop platform is not open.");
}
