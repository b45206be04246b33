namespace Tovasko.Runtime.Platform;

/// The addresses the game may hand to a browser: absolute http or https addresses with a host.
/// Anything else (files, scripts, other programs' schemes, text with spaces or control
/// characters) could make the browser do something other than show a page.
public static class WebAddress
{
    public static bool TryParse(string? address, out Uri uri, out string why)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address))
        {
            why = "the address is empty";
            return false;
        }
        foreach (var ch in address)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                why = "the address contains spaces or control characters";
                return false;
            }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            why = "it is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            why = $"only http and https addresses are opened, not '{parsed.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            why = "the address names no host";
            return false;
        }
        uri = parsed;
        why = "";
        return true;
    }
}
