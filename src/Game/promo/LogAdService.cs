using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// The advertising service of the desktop build: every ad loads at once, nothing covers the
/// game, and each call becomes an "Ads: ..." line in the log of the game on this thread, so a
/// run shows what the player would have seen. Loaded, opening, reward and closed reports come
/// back as a real service gives them.
public sealed class LogAdService : IAdService
{
    public void SetPauseAppDuringFullScreenAds(bool pause) => Write($"Ads: pause during full-screen ads {(pause ? "on" : "off")}");

    public void SetRequestConfiguration() => Write("Ads: request configuration set");

    public void Initialize(Action completed)
    {
        Write("Ads: initialize");
        completed();
    }

    public BannerAd CreateBanner(string unitId, AdPosition position) => new LogBanner(unitId, position);

    public FullScreenAd CreateInterstitial(string unitId) => new LogFullScreen("interstitial", unitId);

    public FullScreenAd CreateRewarded(string unitId) => new LogFullScreen("rewarded", unitId);

    internal static void Write(string line) => GameContext.Engine?.Log.Info(line);

    sealed class LogBanner(string unitId, AdPosition position) : BannerAd
    {
        public override void Load(AdRequest request)
        {
            Write($"Ads: load banner {unitId} at {position}");
            RaiseLoaded();
        }

        public override void Destroy() => Write($"Ads: destroy banner {unitId}");
        public override void Show() => Write($"Ads: show banner {unitId}");
        public override void Hide() => Write($"Ads: hide banner {unitId}");

        public override void SetPosition(AdPosition p)
        {
            position = p;
            Write($"Ads: banner {unitId} to {p}");
        }

        public override void SetPosition(int x, int y) => Write($"Ads: banner {unitId} to ({x}, {y})");

        // A 320 x 50 banner at the reference screen's density.
        public override float WidthInPixels => 1280;
        public override float HeightInPixels => 100;
    }

    sealed class LogFullScreen(string kind, string unitId) : FullScreenAd
    {
        bool _loaded;

        public override bool IsLoaded => _loaded;

        public override void Load(AdRequest request)
        {
            Write($"Ads: load {kind} {unitId}");
            _loaded = true;
            RaiseLoaded();
        }

        public override void Destroy()
        {
            _loaded = false;
            Write($"Ads: destroy {kind} {unitId}");
        }

        public override void Show()
        {
            // A shown ad is used up, as with a real service: the next one has to load first.
            _loaded = false;
            Write($"Ads: show {kind} {unitId}");
            RaiseOpening();
            if (kind == "rewarded") RaiseUserEarnedReward();
            RaiseClosed();
        }
    }
}
