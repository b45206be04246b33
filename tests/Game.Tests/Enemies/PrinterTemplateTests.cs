/*
 * Runs the printer template from the shipped content against a player in a HealthLevel, where the
 * other printer tests build theirs in code. The level's Extra callback places the printer, and
 * Start stores health and hearts before play begins. One test follows a single bullet from the
 * shot to the burst on the player, and the other compares the player's health with and without
 * cover after a long wait.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;

using static Tovasko.Game.Tests.TestSupport.ShippedTemplates;

namespace Tovasko.Game.Tests.Enemies;

/// The shipped printer, as the levels get it, against the real player.
public class PrinterTemplateTests : IDisposable
{
    /// <summary>
    /// The analytics service is static and would outlive the test, so it is cleared after each one.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    [Fact]
    public void The_shipped_printer_shoots_the_player_at_ten_units_a_second_and_its_bullet_bursts_with_a_pop()
    {
        var template = Template("printer");
        PrinterAI printer = null!;
        var level = new HealthLevel { Extra = (e, _) => printer = e.Instantiate(template, new Vector3(6, 0.5f, 0), Quaternion.Identity).GetComponent<PrinterAI>()! };
        using var host = level.Start(s =>
        {
            s.Set(SettingsKeys.Health, 3);
            s.Set(SettingsKeys.Hearts, 3);
        });
        // Waits for the shot itself rather than a fixed frame, since the printer has to see the
        // player first.
        Assert.True(host.StepUntil(() => printer.InFlight() > 0, 30));
        Assert.Equal(10, printer.Bullets.Count);
        Assert.True(printer.GetComponent<AudioSource>()!.IsPlaying);
        var bullet = printer.Bullets.First(b => b.ActiveSelf);
        // The velocity is read one frame after the shot, when the bullet has had a step of its
        // own.
        host.Step();
        var velocity = bullet.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(-10, velocity.X, 1e-3f);
        Assert.Equal(0, velocity.Y, 1e-3f);

        // At ten units a second a bullet covers ten units in these 60 frames. The extra step after
        // the hit gives the burst time to show, and the final health of 2 proves that one bullet
        // takes one point, not more.
        Assert.True(host.StepUntil(() => level.Player.health < 3, 60));
        host.Step();
        var shreds = bullet.Transform.GetChild(0).SceneObject;
        Assert.True(shreds.ActiveSelf);
        Assert.True(shreds.GetComponent<AudioSource>() is { Clip.Name: "bullet_pop", IsPlaying: true });
        Assert.Equal(2, level.Player.health);
    }

    // A two-tile step on the ground layer, tagged as ground (not as a wall, so the player does
    // not stand in the idle pose against it), between the player and the printer.
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_step_of_ground_between_the_player_and_the_printer_is_cover(bool step, int healthAfter)
    {
        var template = Template("printer");
        var level = new HealthLevel
        {
            Extra = (e, _) =>
            {
                e.Instantiate(template, new Vector3(8, 0.5f, 0), Quaternion.Identity);
                // Without the step the same printer has a clear line, which proves that it can
                // reach the player from there and that the cover makes the difference.
                if (!step) return;
                var block = e.CreateObject("Step");
                block.Tag = Tags.Platform;
                block.Layer = e.Layers.NameToLayer("Ground");
                // Position is the centre, so with a size of 1 by 2 the block spans x from 1.5 to
                // 2.5 and y from 0 to 2. That is well above the printer's own height of 0.5.
                block.Transform.Position = new Vector3(2, 1, 0);
                block.AddComponent<BoxCollider>().Size = new Vector2(1, 2);
            },
        };
        using var host = level.Start(s =>
        {
            s.Set(SettingsKeys.Health, 3);
            s.Set(SettingsKeys.Hearts, 3);
        });
        // Three health points need three hits. A volley has its shots at 0, 1.5 and 4.5 s, so 15 s
        // leaves ample time for them.
        host.StepSeconds(15);

        // Health may end below zero, so it is cut off at zero before the comparison.
        Assert.Equal(healthAfter, Math.Max(level.Player.health, 0));
    }
}
