using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// Hands a feed or default address to the platform's browser, which refuses anything but
/// http(s) and logs why.
public static class PromoLinks
{
    public static void Open(Engine engine, string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            engine.Log.Info("No address to open for this game.");
            return;
        }
        engine.Platform.Services.OpenAddress(url);
    }
}
