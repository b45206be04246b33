using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Promo;

/// The game's one door to the advertising service: a banner for the pause screen, an
/// interstitial kept loaded for the death count, and a rewarded ad. Reached through `Instance`;
/// a scene without one simply shows no ads.
public sealed class BannerAdController : Singleton<BannerAdController>
{
    // Empty reads settings/promo.yaml (the service's published test units until real ones).
    public string BannerViewID = "";
    public string InterstitialID = "";
    public string RewardedAdID = "";
    BannerAd? bannerView;
    FullScreenAd? interstitialAd;
    FullScreenAd? rewardedAd;
    readonly (int Width, int Height) BannerSize = (260, 50);   // density-independent units
    public Action? OnAdLoadedEvent;
    public Action? OnAdFailedToLoadEvent;
    public Action? OnAdOpeningEvent;
    public Action? OnAdFailedToShowEvent;
    public Action? OnUserEarnedRewardEvent;
    public Action? OnAdClosedEvent;
    public Action? OnAdLeavingApplicationEvent;

    // Per thread, as the game it serves (GameContext).
    [ThreadStatic] static IAdService? _service;

    /// Setting null puts the log writer back.
    public static IAdService Service
    {
        get => _service ??= new LogAdService();
        set => _service = value ?? new LogAdService();
    }

    protected override void OnCreate()
    {
        BannerViewID = PromoSettings.Or(Engine, BannerViewID, PromoSettings.BannerUnit);
        InterstitialID = PromoSettings.Or(Engine, InterstitialID, PromoSettings.InterstitialUnit);
        RewardedAdID = PromoSettings.Or(Engine, RewardedAdID, PromoSettings.RewardedUnit);
        if (BannerViewID.Length == 0 || InterstitialID.Length == 0 || RewardedAdID.Length == 0)
            Log.Info($"Ads: a unit is missing from {Runtime.Platform.TextSettings.Folder}/{PromoSettings.File}.yaml; those ads will not fill.");
    }

    protected override void Start()
    {
        Service.SetPauseAppDuringFullScreenAds(true);
        Service.SetRequestConfiguration();
        Service.Initialize(() => HandleInitCompleteAction(true));
        CallRepeating(nameof(CacheInterstitial), 5, 5);
    }

    /// The service's report may come from any thread; the work waits for the main loop, and
    /// happens there even while this controller is disabled.
    public void HandleInitCompleteAction(bool status) => RunOnMainLoop(InitializationComplete);

    void InitializationComplete()
    {
        Log.Info("==== Initialization complete");
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    public AdRequest CreateAdRequest()
    {
        Log.Info("==== CreateAdRequest");
        return new AdRequest();
    }

    // ---- banner

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        bannerView = Service.CreateBanner(BannerViewID, AdPosition.Top);
        bannerView.Loaded += () => OnAdLoadedEvent?.Invoke();
        bannerView.FailedToLoad += () => OnAdFailedToLoadEvent?.Invoke();
        bannerView.Opening += () => OnAdOpeningEvent?.Invoke();
        bannerView.Closed += () => OnAdClosedEvent?.Invoke();
        bannerView.LeavingApplication += () => OnAdLeavingApplicationEvent?.Invoke();
        bannerView.Load(CreateAdRequest());
    }

    public void ShowBanner()
    {
        Log.Info("==== ShowBanner");
        bannerView?.Show();
    }

    public void ShowBanner(AdPosition position)
    {
        if (bannerView is null) return;
        bannerView.SetPosition(position);
        bannerView.Show();
    }

    public void ShowBanner(UIRect? holder)
    {
        if (GetBannerOrigin(holder, out var x, out var y)) ShowBanner(x, y);
        else bannerView?.Hide();
    }

    /// The holder's centre in screen pixels from the bottom-left, as `ShowBanner(x, y)` takes it.
    public bool GetBannerOrigin(UIRect? holder, out int originX, out int originY)
    {
        originX = 0;
        originY = 0;
        if (!holder.Alive() || holder.ScreenBounds is not { } bounds) return false;
        var center = new Vector2(bounds.Center.X, UILayout.ScreenSize.Y - bounds.Center.Y);
        originX = (int)center.X;
        originY = (int)center.Y;
        Log.Info("X, Y : " + originX + " , " + originY);
        return true;
    }

    /// (x, y) is a screen point in pixels from the bottom-left; the banner goes there in its
    /// own units, counted from the top-left.
    public void ShowBanner(int x, int y)
    {
        if (bannerView is null) return;
        try
        {
            var w = (int)bannerView.WidthInPixels;
            var h = (int)bannerView.HeightInPixels;
            if (w <= 0 || h <= 0) throw new InvalidOperationException($"the banner reports a size of {w} x {h} pixels");
            const int screenHeight = Camera.PixelHeight;
            var bx = (int)((float)x / w * BannerSize.Width) - BannerSize.Width / 2;
            var by = (int)((float)(screenHeight - y) / h * BannerSize.Height) - BannerSize.Height / 2;
            bannerView.SetPosition(bx, by);
            bannerView.Show();
        }
        catch (Exception e)
        {
            Log.Error("ShowBanner failed " + e.Message);
        }
    }

    public void CloseBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = Service.CreateInterstitial(InterstitialID);
        interstitialAd.Loaded += () => OnAdLoadedEvent?.Invoke();
        interstitialAd.FailedToLoad += () => OnAdFailedToLoadEvent?.Invoke();
        interstitialAd.Opening += () => OnAdOpeningEvent?.Invoke();
        interstitialAd.Closed += () => OnAdClosedEvent?.Invoke();
        interstitialAd.LeavingApplication += () => OnAdLeavingApplicationEvent?.Invoke();
        interstitialAd.Load(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is null) return;
        if (interstitialAd.IsLoaded)
        {
            Log.Info("==== ShowInterstitialAd");
            interstitialAd.Show();
        }
        else Log.Info("Interstitial ad is not ready yet");
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    /// Keeps an interstitial ready: a failed or used one is loaded again.
    public void CacheInterstitial()
    {
        if (interstitialAd is null || interstitialAd.IsLoaded) return;
        interstitialAd.Load(new AdRequest());
    }

    // ---- rewarded

    public void RequestAndLoadRewardedAd()
    {
        rewardedAd = Service.CreateRewarded(RewardedAdID);
        rewardedAd.Loaded += () => OnAdLoadedEvent?.Invoke();
        rewardedAd.FailedToLoad += () => OnAdFailedToLoadEvent?.Invoke();
        rewardedAd.Opening += () => OnAdOpeningEvent?.Invoke();
        rewardedAd.FailedToShow += () => OnAdFailedToShowEvent?.Invoke();
        rewardedAd.Closed += () => OnAdClosedEvent?.Invoke();
        rewardedAd.UserEarnedReward += () =>
        {
            // One showing pays at most once.
            OnUserEarnedRewardEvent?.Invoke();
            OnUserEarnedRewardEvent = null;
        };
        rewardedAd.Load(CreateAdRequest());
    }

    public void ShowRewardedAd(Action? callback, Action? closedcallback)
    {
        if (rewardedAd is null) return;
        if (rewardedAd.IsLoaded)
        {
            Log.Info("==== ShowRewardedAd");
            OnUserEarnedRewardEvent = callback;
            OnAdClosedEvent = closedcallback;
            rewardedAd.Show();
        }
        else Log.Info("Rewarded ad is not ready yet.");
    }
}
