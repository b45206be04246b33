using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Tests.Desktop;

/// The desktop's services without a window: installed while open, browser through the checked
/// opener, share as a log line (no clipboard without a window), headless again once closed.
public sealed class DesktopPlatformTests
{
    [Fact]
    public void Open_installs_the_desktop_services_and_close_puts_the_headless_ones_back()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var started = new List<ProcessStartInfo>();
        var desktop = new DesktopPlatform(new SystemBrowser(info =>
        {
            started.Add(info);
            return true;
        }));
        desktop.Open(engine);
        Assert.Same(desktop, engine.Platform.Services);

        Assert.True(engine.Platform.Services.OpenAddress("https://example.org/"));
        Assert.False(engine.Platform.Services.OpenAddress("javascript:alert(1)"));
        Assert.Single(started);
        engine.Platform.Services.ShareText(new ShareRequest("S", "the text", "T"));
        Assert.Contains(engine.Log.Lines, l => l.Text.StartsWith("shared: the text"));
        Assert.Equal(engine.Platform.StoredDeviceIdentifier, engine.Platform.Services.DeviceIdentifier);

        desktop.Close(engine);
        Assert.Same(engine.Platform.Headless, engine.Platform.Services);
    }
}
