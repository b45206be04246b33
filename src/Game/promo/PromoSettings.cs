using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// The feed address, the bubble's default game and the ad units live in
/// content/settings/promo.yaml, never in code. A key the file lacks reads as empty.
public static class PromoSettings
{
    public const string File = "promo";

    public const string FeedUrl = "feed";
    public const string DefaultGameName = "default.name";
    public const string DefaultGameUrl = "default.url";
    public const string BannerUnit = "ads.banner";
    public const string InterstitialUnit = "ads.interstitial";
    public const string RewardedUnit = "ads.rewarded";

    public static string Get(Engine engine, string key) => engine.Platform.Texts(File).Get(key, "");

    /// The scene data's value when it sets one, else the settings file's.
    public static string Or(Engine engine, string sceneValue, string key) =>
        string.IsNullOrWhiteSpace(sceneValue) ? Get(engine, key) : sceneValue;
}
