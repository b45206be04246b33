/*
 * Tests the two ways to regain health: wash stations and pills. Stored() sets health and hearts
 * before the level starts, Touch() adds the station or pill, and a few steps let the contact
 * happen. Washing adds a heart container and fills them all, while a pill gives one health and is
 * used up only when some is missing. The results are checked on the player and, for washing and
 * pills alike, in the settings store.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public class PickupsWashAndPillTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// <summary>
    /// Writes both values, because the player falls back to its defaults when either one is
    /// missing.
    /// </summary>
    static Action<SettingsStore> Stored(int health, int hearts) => s =>
    {
        s.Set(SettingsKeys.Health, health);
        s.Set(SettingsKeys.Hearts, hearts);
    };

    [Fact]
    public void A_wash_station_shows_the_action_button_while_inside_and_closes_at_the_touch_after_the_first_wash()
    {
        var analytics = RecordingAnalytics.Install();
        var level = new HealthLevel();
        using var host = level.Start(Stored(2, 3));
        host.Step(3);

        var station = level.Touch(host.Engine, Tags.Wash, trigger: true, size: new Vector2(2, 2));
        host.Step(3);
        Assert.True(level.ActionButton.ActiveSelf);
        Assert.Contains("design WashHands", analytics.Events);

        // What the HUD's wash button does.
        level.Player._actionButtonPressed = true;
        level.Player.WashHands();
        Assert.Equal(4, level.Player.numOfHearts);
        // Washing does not close the station itself. The pressed flag is picked up at a later
        // contact, which switches the collider off and hides the button, so a few steps are
        // needed.
        host.Step(3);
        Assert.False(station.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(level.ActionButton.ActiveSelf);
    }

    [Fact]
    public void Walking_out_of_a_station_hides_the_button()
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(2, 3));
        host.Step(3);
        var station = level.Touch(host.Engine, Tags.Wash, trigger: true);
        host.Step(3);
        Assert.True(level.ActionButton.ActiveSelf);

        // Moving the station away ends the contact just as walking out would. No wash took place,
        // so its collider must stay on for another visit.
        station.Transform.Position += new Vector3(5, 0, 0);
        host.Step(3);
        Assert.False(level.ActionButton.ActiveSelf);
        Assert.True(station.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The health before washing makes no difference: 1 of 3 and 3 of 3 both end at 4 of 4, and 5
    /// of 5 becomes 6 of 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Washing_adds_a_container_and_fills_every_heart(int health, int hearts)
    {
        var level = new HealthLevel();
        using var host = level.Start(Stored(health, hearts));
        host.Step(2);

        level.Player.WashHands();

        Assert.Equal(hearts + 1, level.Player.numOfHearts);
        Assert.Equal(hearts + 1, level.Player.health);
        Assert.Equal(hearts + 1, host.Engine.Settings.Get(SettingsKeys.Hearts));
        Assert.Equal(hearts + 1, host.Engine.Settings.Get(SettingsKeys.Health));
    }

    /// <summary>
    /// With 2 of 3 the pill brings health to 3 and disappears; with 3 of 3 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]   // at full health the pill stays for later
    public void A_pill_restores_one_health_below_full_and_is_used_up(int health, int hearts, bool taken)
    {
        var analytics = RecordingAnalytics.Install();
        var level = new HealthLevel();
        using var host = level.Start(Stored(health, hearts));
        host.Step(3);

        var pill = level.Touch(host.Engine, Tags.Health, trigger: true);
        host.Step(3);

        Assert.Equal(taken ? health + 1 : health, level.Player.health);
        Assert.Equal(taken ? health + 1 : health, host.Engine.Settings.Get(SettingsKeys.Health));
        // Comparing with taken checks both ways: the heal sound must play when the pill is used
        // and must not when it is left.
        Assert.Equal(taken, level.OwnClip == "heal");
        Assert.Equal(!taken, pill.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!taken, pill.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(taken, analytics.Events.Contains("design ImmunityPill"));
    }
}
