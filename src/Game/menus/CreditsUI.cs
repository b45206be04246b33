/*
 * Each button method passes its own key to one shared helper, which has GameLinks turn it into an
 * address at the moment of the press and hands that to the platform to open.
 */
using Tovasko.Runtime;

namespace Tovasko.Game.Menus;

/// The profile buttons of the credits screen; the addresses are settings.
public sealed class CreditsUI : Component
{
    public void DorlanInsta() => Open(GameLinks.DorlanInstagram);
    public void DorlanTwitter() => Open(GameLinks.DorlanTwitter);
    public void DorlanYoutube() => Open(GameLinks.DorlanYoutube);
    public void DorlanLinkdin() => Open(GameLinks.DorlanLinkedIn);
    public void MiretInsta() => Open(GameLinks.MiretInstagram);
    public void MiretTwitter() => Open(GameLinks.MiretTwitter);
    public void MiretYoutube() => Open(GameLinks.MiretYoutube);
    public void MiretLinkdin() => Open(GameLinks.MiretLinkedIn);
    public void MiretArtStation() => Open(GameLinks.MiretArtStation);
    public void MiretDeviant() => Open(GameLinks.MiretDeviantArt);

    /// <summary>
    /// A key with neither a setting nor a default reaches OpenAddress as an empty string.
    /// </summary>
    void Open(string key) => Engine.Platform.Services.OpenAddress(GameLinks.Get(Engine, key));
}
