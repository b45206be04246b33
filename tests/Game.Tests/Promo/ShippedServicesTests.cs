/*
 * Runs the shipped services template in a stage scene and checks what its ad controller and
 * analytics starter do on the desktop. The constructor clears the static services, registers the
 * stage under Index, loads it and runs two frames, so each test begins with the services started.
 * Results are read from the game log, the ad callbacks and the event file in the game's data
 * directory.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Content;

namespace Tovasko.Game.Tests.Promo;

/// The shipped services template on the desktop: ad units from the settings, the desktop ad
/// service's reports, and the event file.
public sealed class ShippedServicesTests : IDisposable
{
    const int Index = 98;
    const string InterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    readonly ShippedGame _game = new();
    BannerAdController _ads = null!;

    public ShippedServicesTests()
    {
        // Static services outlive a test. Cleared before the load, they cannot carry over from an
        // earlier test and hide what this template sets up.
        GameAnalytics.Service = null!;
        BannerAdController.Service = null!;
        _game.Engine.Scenes.BuildList!.Add(Index, "ServicesStage", e =>
        {
            var faults = new ContentFaults();
            var template = e.Content!.Templates.Get("promo_services", "test", 0, faults)!;
            Assert.True(faults.Count == 0, string.Join("\n", faults.All));
            _ads = e.Instantiate(template).GetComponent<BannerAdController>()!;
        });
        _game.Load(Index);
        _game.Step(2);
    }

    public void Dispose()
    {
        _game.Dispose();
        // Otherwise later tests would still reach a service belonging to this disposed game.
        GameAnalytics.Service = null!;
    }

    GameLog Log => _game.Engine.Log;

    [Fact]
    public void The_ad_units_come_from_the_settings_and_a_shown_interstitial_is_reloaded_by_the_next_check()
    {
        Assert.Equal(("ca-app-pub-3940256099942544/6300978111", InterstitialUnit, "ca-app-pub-3940256099942544/5224354917"),
            (_ads.BannerViewID, _ads.InterstitialID, _ads.RewardedAdID));
        Assert.True(Log.Contains("==== Initialization complete"));
        var opened = 0;
        var closed = 0;
        _ads.OnAdOpeningEvent = () => opened++;
        _ads.OnAdClosedEvent = () => closed++;

        _ads.ShowInterstitialAd();
        // No frame runs between the two calls, so nothing has been reloaded: the second only logs
        // "not ready", and the show line and both callbacks stay at one.
        _ads.ShowInterstitialAd();
        Assert.Equal(1, Log.Lines.Count(l => l.Text == $"Ads: show interstitial {InterstitialUnit}"));
        Assert.True(Log.Contains("Interstitial ad is not ready yet"));
        Assert.Equal((1, 1), (opened, closed));

        // Gives the controller's repeated check time to load another interstitial. The count below
        // covers the whole log, hence 2.
        _game.StepSeconds(5);
        _ads.ShowInterstitialAd();
        Assert.Equal(2, Log.Lines.Count(l => l.Text == $"Ads: show interstitial {InterstitialUnit}"));
    }

    [Fact]
    public void The_analytics_starter_puts_the_event_file_in_place()
    {
        Assert.IsType<DesktopAnalytics>(GameAnalytics.Service);
        GameAnalytics.Design(AnalyticsEvents.PausedGame);

        // Read while the game is still running, so an event must reach the disk at once. Single
        // also means that starting up wrote no event of its own.
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_game.DataDirectory, DesktopAnalytics.FileName)));
        Assert.Contains("\"name\":\"PausedGame\"", line);
    }
}
