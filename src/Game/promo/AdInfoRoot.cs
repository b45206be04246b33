namespace Tovasko.Game.Promo;

/// The more-games feed as downloaded: the advertised games, in display order.
public sealed class AdInfoRoot
{
    public AdsInfo[]? AdsInfo;
}
