/*
 * Turns a fixed key into a menu address or share text, taking the settings value first and the
 * built-in default second. The credits buttons, the rate prompt and the share button go through
 * Get, and ShareText joins three of its results into one message body. No state changes here after
 * the defaults are built.
 */
using Tovasko.Runtime;

namespace Tovasko.Game.Menus;

/// The addresses and texts the menu hands to the outside world. They are settings in
/// content/settings/links.yaml; the values here stand in when the file lacks one.
public static class GameLinks
{
    /// <summary>
    /// Names the settings file for Platform.Texts, without folder or extension.
    /// </summary>
    public const string File = "links";

    /// <summary>
    /// Used twice: the rate prompt opens it, and ShareText ends the invitation with it. A key's
    /// text must match the settings file, or the lookup misses and the default is used.
    /// </summary>
    public const string StorePage = "store";
    /// <summary>
    /// Subject and chooser title go into the ShareRequest on their own; only message and sign-off
    /// become part of the body.
    /// </summary>
    public const string ShareSubject = "share.subject";
    public const string ShareMessage = "share.message";
    public const string ShareSignOff = "share.signoff";
    public const string ShareChooserTitle = "share.chooser";

    public const string DorlanInstagram = "credits.dorlan.instagram";
    public const string DorlanTwitter = "credits.dorlan.twitter";
    public const string DorlanYoutube = "credits.dorlan.youtube";
    public const string DorlanLinkedIn = "credits.dorlan.linkedin";
    public const string MiretInstagram = "credits.miret.instagram";
    public const string MiretTwitter = "credits.miret.twitter";
    public const string MiretYoutube = "credits.miret.youtube";
    public const string MiretLinkedIn = "credits.miret.linkedin";
    public const string MiretArtStation = "credits.miret.artstation";
    public const string MiretDeviantArt = "credits.miret.deviantart";

    /// <summary>
    /// A key added above needs an entry here too, or a missing setting yields an empty string.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        [StorePage] = "https://play.google.com/store/apps/details?id=com.tovasko.adventure",
        [ShareSubject] = "Come to an adventure",
        [ShareMessage] = "I challenge you to complete all levels. Get the Tovasko Adventure app from the link below. ",
        [ShareSignOff] = "Cheers",
        [ShareChooserTitle] = "Share this amazing game.",
        [DorlanInstagram] = "https://www.instagram.com/dorlan.tovasko/",
        [DorlanTwitter] = "https://twitter.com/dorlan_tovasko",
        [DorlanYoutube] = "https://www.youtube.com/@dorlan.tovasko",
        [DorlanLinkedIn] = "https://www.linkedin.com/in/dorlan-tovasko/",
        [MiretInstagram] = "https://www.instagram.com/miret.art/",
        [MiretTwitter] = "https://twitter.com/miret_art",
        [MiretYoutube] = "https://www.youtube.com/@miret.art",
        [MiretLinkedIn] = "https://www.linkedin.com/in/miret-art/",
        [MiretArtStation] = "https://www.artstation.com/miret",
        [MiretDeviantArt] = "https://www.deviantart.com/miret",
    };

    /// <summary>
    /// The fallback is picked before the settings are asked, so an unknown key gives "" instead of
    /// throwing.
    /// </summary>
    public static string Get(Engine engine, string key) =>
        engine.Platform.Texts(File).Get(key, Defaults.TryGetValue(key, out var d) ? d : "");

    /// The invitation: the challenge, a line break, the sign-off, a blank line, the store page.
    public static string ShareText(Engine engine) =>
        Get(engine, ShareMessage) + "\n" + Get(engine, ShareSignOff) + "\n\n" + Get(engine, StorePage);
}
