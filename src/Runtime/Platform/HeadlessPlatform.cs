namespace Tovasko.Runtime.Platform;

/// The phone services without a desktop: every request is checked like the real thing, then
/// logged and kept, so headless runs and tests show what the player would have seen.
public sealed class HeadlessPlatform(GameLog log, Func<string> deviceIdentifier) : IPlatformServices
{
    readonly List<string> _opened = [];
    readonly List<ShareRequest> _shared = [];
    string? _deviceId;

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<ShareRequest> Shared => _shared;
    public int Vibrations { get; private set; }

    public bool OpenAddress(string address)
    {
        if (!WebAddress.TryParse(address, out var uri, out var why))
        {
            log.Error($"Not opening '{address}': {why}.");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        log.Info($"open address: {uri.AbsoluteUri}");
        return true;
    }

    public void ShareText(ShareRequest request)
    {
        _shared.Add(request);
        log.Info($"shared: {request.Subject}: {request.Text}");
    }

    public void Vibrate()
    {
        Vibrations++;
        log.Info("vibrate");
    }

    public string DeviceIdentifier => _deviceId ??= deviceIdentifier();
}
