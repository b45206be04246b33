/*
 * Drives the ad controller against a recording service and checks the order of the calls it makes,
 * the lines it logs and the callbacks it passes on. The constructor installs the service, builds a
 * scene with the controller and a banner holder, and steps once so that the controller's start has
 * run. That leaves three start-up calls in the record, which the tests skip or count from.
 * Full-screen ads exist only after Initialise has delivered the service's report; banners are
 * requested without it.
 */
using System.Numerics;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Promo;

public sealed class AdControllerTests : IDisposable
{
    readonly TestAdService _service = new();
    readonly TestGame _game;
    BannerAdController _ads = null!;
    UIRect _holder = null!;

    public AdControllerTests()
    {
        // The service is static, so it must be in place before the controller starts, and Dispose
        // clears it for the next test.
        BannerAdController.Service = _service;
        _game = new TestGame(e =>
        {
            _ads = e.CreateObject("Ads").AddComponent<BannerAdController>();
            _ads.BannerViewID = "unit/banner";
            _ads.InterstitialID = "unit/interstitial";
            _ads.RewardedAdID = "unit/rewarded";
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _holder = e.CreateObject("BannerHolder", canvas.Transform).AddComponent<UIRect>();
            // Anchored to the middle of the top edge and moved 50 down: on a 1280 × 720 screen the
            // centre is at (640, 670) counted from the bottom left.
            _holder.SetAnchor(new Vector2(0.5f, 1));
            _holder.Size = new Vector2(400, 60);
            _holder.AnchoredPosition = new Vector2(0, -50);
        });
        _game.Engine.Log.ToConsole = false;
        _game.Load(0);
        _game.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
        BannerAdController.Service = null!;
    }

    GameLog Log => _game.Engine.Log;

    /// <summary>
    /// Needs the controller's start to have run, since that is what sets InitCompleted. Waiting for
    /// the task proves the callback has returned, so the missing log line shows that the work was
    /// queued and not done on the service's thread. The step then carries it out.
    /// </summary>
    void Initialise()
    {
        // The service reports from a thread of its own; the work waits for the main loop.
        Task.Run(() => _service.InitCompleted!()).Wait();
        Assert.False(Log.Contains("==== Initialization complete"));
        _game.Step();
    }

    [Fact]
    public void Start_configures_and_initialises_and_the_report_requests_both_full_screen_ads_on_the_main_loop()
    {
        Assert.Equal(["pause True", "configuration", "initialize"], _service.Calls);
        // Before the report there is no ad to show: both calls must leave the record at its three
        // start-up entries.
        _ads.ShowInterstitialAd();
        _ads.ShowRewardedAd(() => { }, null);
        Assert.Equal(3, _service.Calls.Count);

        Initialise();

        Assert.Equal(["create interstitial unit/interstitial", "load interstitial", "create rewarded unit/rewarded", "load rewarded"], _service.Calls.Skip(3));
        // One request for each of the two full-screen ads.
        Assert.Equal(2, Log.Lines.Count(l => l.Text == "==== CreateAdRequest"));
        Assert.True(Log.Contains("==== Initialization complete"));
    }

    [Fact]
    public void The_report_is_taken_on_the_main_loop_while_the_controller_is_disabled()
    {
        // Taking the report must not depend on the controller being enabled, or the ads would
        // never be requested.
        _ads.Enabled = false;
        Initialise();

        Assert.True(Log.Contains("==== Initialization complete"));
        Assert.Equal(["create interstitial unit/interstitial", "load interstitial", "create rewarded unit/rewarded", "load rewarded"], _service.Calls.Skip(3));
    }

    [Fact]
    public void The_interstitial_shows_only_when_loaded_and_the_five_second_check_reloads_it()
    {
        Initialise();
        _ads.ShowInterstitialAd();
        Assert.True(Log.Contains("Interstitial ad is not ready yet"));
        Assert.DoesNotContain("show interstitial", _service.Calls);

        _service.Interstitial.ReportLoaded();
        _ads.ShowInterstitialAd();
        Assert.True(Log.Contains("==== ShowInterstitialAd"));
        Assert.Contains("show interstitial", _service.Calls);

        _service.Interstitial.Loaded = false;   // used up
        var loads = _service.Calls.Count(c => c == "load interstitial");
        // Just over five seconds takes in one check, which finds the ad not loaded and requests it
        // once more.
        _game.StepSeconds(5.1f);
        Assert.Equal(loads + 1, _service.Calls.Count(c => c == "load interstitial"));
        _service.Interstitial.Loaded = true;
        // Another interval brings another check, but a loaded ad must not be requested again.
        _game.StepSeconds(5);
        Assert.Equal(loads + 1, _service.Calls.Count(c => c == "load interstitial"));
    }

    [Fact]
    public void A_rewarded_showing_pays_at_most_once_and_reports_its_close()
    {
        Initialise();
        var rewards = 0;
        var closes = 0;
        // Uses the same counters as the showing below, so a callback run for an ad that wasn't
        // ready would spoil the final (1, 1).
        _ads.ShowRewardedAd(() => rewards++, () => closes++);
        Assert.True(Log.Contains("Rewarded ad is not ready yet."));

        _service.Rewarded.ReportLoaded();
        _ads.ShowRewardedAd(() => rewards++, () => closes++);
        _service.Rewarded.ReportReward();
        // The second report for the same showing must pay nothing: rewards stays at 1.
        _service.Rewarded.ReportReward();
        _service.Rewarded.ReportClosed();

        Assert.Equal((1, 1), (rewards, closes));
        Assert.True(Log.Contains("==== ShowRewardedAd"));
    }

    [Fact]
    public void A_new_banner_replaces_the_old_one_and_forwards_its_reports_to_the_listeners()
    {
        var loaded = 0;
        var failed = 0;
        _ads.OnAdLoadedEvent = () => loaded++;
        _ads.OnAdFailedToLoadEvent = () => failed++;
        _ads.RequestBannerAd();
        _ads.RequestBannerAd();

        // The first request has nothing to destroy. The second destroys the old banner before it
        // creates its own, so two never exist together.
        Assert.Equal(["banner unit/banner Top", "load banner unit/banner", "destroy banner unit/banner", "banner unit/banner Top", "load banner unit/banner"], _service.Calls.Skip(3));
        // The newest banner is the last in the list; the one before it has been destroyed.
        _service.Banners[^1].ReportLoaded();
        _service.Banners[^1].ReportFailedToLoad();
        Assert.Equal((1, 1), (loaded, failed));
    }

    [Fact]
    public void A_banner_placed_at_its_holder_goes_to_the_holders_centre_in_banner_units()
    {
        _ads.RequestBannerAd();
        Assert.True(_ads.GetBannerOrigin(_holder, out var x, out var y));
        Assert.Equal((640, 670), (x, y));   // 50 px below the top edge, from the bottom-left
        Assert.True(Log.Contains("X, Y : 640 , 670"));

        _ads.ShowBanner(_holder);

        // X = 640 / 1280 × 260 − 130 = 0; Y = (720 − 670) / 100 × 50 − 25 = 0.
        Assert.Equal(["banner to (0, 0)", "show banner"], _service.Calls[^2..]);
    }

    [Fact]
    public void Without_a_holder_the_banner_hides_and_a_failed_placement_logs_and_leaves_it()
    {
        _ads.RequestBannerAd();
        _ads.ShowBanner((UIRect?)null);
        Assert.Equal("hide banner", _service.Calls[^1]);

        // A width of zero makes the placement fail. The failure must end in an error line, with no
        // exception reaching the caller and no further call to the service.
        _service.Banners[^1].Width = 0;
        var calls = _service.Calls.Count;
        _ads.ShowBanner(640, 670);
        Assert.Equal(calls, _service.Calls.Count);
        Assert.Contains(Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("ShowBanner failed "));
    }
}
