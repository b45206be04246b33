/*
 * Stands in for the ad service so that tests decide when anything happens. Requests from the code
 * under test only add a line to Calls, which the service shares with the banners and full-screen
 * ads it creates, so the order across all of them can be checked. Nothing is answered by itself:
 * the test invokes InitCompleted or a Report method to raise the matching event.
 */
using Tovasko.Game.Promo;

namespace Tovasko.Game.Tests.Promo;

/// An advertising service the test drives: it keeps every call as a line and lets the test
/// report loads, openings, rewards and the initialisation whenever (and from wherever) it likes.
sealed class TestAdService : IAdService
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// Null until Initialize is called, which stores the callback without running it.
    /// </summary>
    public Action? InitCompleted;
    public readonly List<TestBanner> Banners = [];
    public readonly List<TestFullScreen> FullScreens = [];

    public void SetPauseAppDuringFullScreenAds(bool pause) => Calls.Add($"pause {pause}");
    public void SetRequestConfiguration() => Calls.Add("configuration");

    public void Initialize(Action completed)
    {
        Calls.Add("initialize");
        InitCompleted = completed;
    }

    public BannerAd CreateBanner(string unitId, AdPosition position)
    {
        var b = new TestBanner(unitId, Calls);
        Banners.Add(b);
        Calls.Add($"banner {unitId} {position}");
        return b;
    }

    public FullScreenAd CreateInterstitial(string unitId) => Add(new TestFullScreen("interstitial", unitId, Calls));

    public FullScreenAd CreateRewarded(string unitId) => Add(new TestFullScreen("rewarded", unitId, Calls));

    TestFullScreen Add(TestFullScreen ad)
    {
        FullScreens.Add(ad);
        Calls.Add($"create {ad.Kind} {ad.UnitId}");
        return ad;
    }

    /// <summary>
    /// The newest one, since a controller may create several; earlier ones stay in FullScreens.
    /// Last throws if none has been created yet.
    /// </summary>
    public TestFullScreen Interstitial => FullScreens.Last(f => f.Kind == "interstitial");
    public TestFullScreen Rewarded => FullScreens.Last(f => f.Kind == "rewarded");

    public sealed class TestBanner(string unitId, List<string> calls) : BannerAd
    {
        /// <summary>
        /// Plain fields, so a test can give the banner another size before the code under test
        /// reads it.
        /// </summary>
        public float Width = 1280, Height = 100;

        public override void Load(AdRequest request) => calls.Add($"load banner {unitId}");
        public override void Destroy() => calls.Add($"destroy banner {unitId}");
        public override void Show() => calls.Add("show banner");
        public override void Hide() => calls.Add("hide banner");
        public override void SetPosition(AdPosition position) => calls.Add($"banner to {position}");
        public override void SetPosition(int x, int y) => calls.Add($"banner to ({x}, {y})");
        public override float WidthInPixels => Width;
        public override float HeightInPixels => Height;

        public void ReportLoaded() => RaiseLoaded();
        public void ReportFailedToLoad() => RaiseFailedToLoad();
        public void ReportClosed() => RaiseClosed();
    }

    public sealed class TestFullScreen(string kind, string unitId, List<string> calls) : FullScreenAd
    {
        public string Kind => kind;
        public string UnitId => unitId;
        /// <summary>
        /// Hides the base class's member of the same name. This is the flag behind IsLoaded, and a
        /// test may also set it directly.
        /// </summary>
        public new bool Loaded;

        public override bool IsLoaded => Loaded;
        public override void Load(AdRequest request) => calls.Add($"load {kind}");
        public override void Destroy() => calls.Add($"destroy {kind}");
        public override void Show() => calls.Add($"show {kind}");

        public void ReportLoaded()
        {
            // Set before the event is raised, so a handler that asks IsLoaded already sees true.
            Loaded = true;
            RaiseLoaded();
        }

        /// <summary>
        /// This and the reports below only raise their event. Loaded keeps its value, so IsLoaded
        /// stays true after ReportClosed until the test changes it.
        /// </summary>
        public void ReportReward() => RaiseUserEarnedReward();
        public void ReportClosed() => RaiseClosed();
        public void ReportFailedToShow() => RaiseFailedToShow();
        public void ReportOpening() => RaiseOpening();
    }
}
