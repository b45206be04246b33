/*
 * Tests masks: picking them up, when the throw button shows, and what a throw does to a virus.
 * Start() places a virus at a signed distance from the player and hands out masks; the player's
 * ray then finds the virus as its enemy, and that decides whether the button shows.
 * MaskActionButtonPressed() spends a mask and masks the virus at once, while the visible mask
 * flies there on its own and is hidden on arrival or by a one-second timer.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Player;

public class PickupsMaskTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// A level with a virus `distance` units to the right of the player (left when negative).
    static (HeadlessHost Host, HealthLevel Level, EnemyAI Virus) Start(float distance, int masks = 1)
    {
        EnemyAI virus = null!;
        // The virus is created while level.Start() builds the scene, so the variable is only set
        // after that call.
        var level = new HealthLevel { Extra = (e, _) => virus = VirusScene.Virus(e, new Vector3(distance, 0.5f, 0)) };
        var host = level.Start();
        // Set before the first steps, so the button is worked out with this count.
        level.Player.numOfMask = masks;
        host.Step(2);
        return (host, level, virus);
    }

    static Vector3 MaskAt(HealthLevel level) => level.Mask.Transform.Position;

    [Fact]
    public void A_mask_pickup_adds_one_shows_the_count_and_goes()
    {
        var level = new HealthLevel();
        using var host = level.Start();
        host.Step(2);
        // No offset is given, and the player collects the mask without moving.
        var pickup = level.Touch(host.Engine, Tags.Mask, trigger: true);
        host.Step(3);

        Assert.Equal(1, level.Player.numOfMask);
        Assert.Equal("X1", level.MaskCount.GetComponent<UIText>()!.Text);
        Assert.False(pickup.ActiveSelf);
        Assert.True(host.Engine.Log.Contains("NUM OF MASK: 1"));
    }

    [Theory]
    [InlineData(6f, 1, false, true)]
    [InlineData(6f, 0, false, false)]   // no mask in hand
    [InlineData(6f, 1, true, false)]    // already masked
    [InlineData(-6f, 1, false, false)]  // behind the player
    [InlineData(12f, 1, false, false)]  // beyond the ray's ten units
    public void The_mask_button_shows_only_for_an_unmasked_virus_in_the_ray_with_a_mask_in_hand(float distance, int masks, bool masked, bool shown)
    {
        var (host, level, virus) = Start(distance, masks);
        using var _ = host;
        // Start() has already stepped, so in this row the button must react to a change and not
        // just start out hidden.
        if (masked) virus._maskOn = true;
        host.Step(2);

        Assert.Equal(shown, level.MaskButton.ActiveSelf);
        // The ray's target depends on distance and side alone. A virus at 6 units is the enemy
        // even when the button stays hidden because it is masked or no mask is in hand.
        Assert.Equal(MathF.Abs(distance) <= 10 && distance > 0, level.Player.enemy == virus);
    }

    [Fact]
    public void A_rat_between_the_player_and_a_virus_does_not_hide_the_virus_from_the_mask_ray()
    {
        var rat = TestSupport.ShippedTemplates.Template("rat");
        EnemyAI virus = null!;
        var level = new HealthLevel
        {
            Extra = (e, _) =>
            {
                // The rat stands at x 3, straight between the player and the virus at 6, so a ray
                // that stopped at its first hit would miss the virus.
                e.Instantiate(rat, new Vector3(3, 0.7f, 0), System.Numerics.Quaternion.Identity);
                virus = VirusScene.Virus(e, new Vector3(6, 0.5f, 0));
            },
        };
        using var host = level.Start();
        level.Player.numOfMask = 1;
        host.Step(4);

        Assert.Same(virus, level.Player.enemy);
        Assert.True(level.MaskButton.ActiveSelf);
    }

    [Fact]
    public void The_button_hides_as_soon_as_the_virus_in_the_ray_is_masked()
    {
        var (host, level, virus) = Start(6);
        using var _ = host;
        Assert.True(level.MaskButton.ActiveSelf);

        virus._maskOn = true;
        host.Step();
        Assert.False(level.MaskButton.ActiveSelf);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(-6f)]
    public void A_thrown_mask_makes_the_virus_harmless_at_once_and_flies_to_it_at_ten_units_a_second(float distance)
    {
        var (host, level, virus) = Start(distance, masks: 2);
        using var _ = host;
        if (distance < 0)
        {
            // A press and an immediate release turn the player without a run, and the facing
            // stays, so the ray now points left.
            level.Player.LeftButtonDown();
            level.Player.LeftButtonUp();
            host.Step(2);
        }
        var start = MaskAt(level);
        Assert.Same(virus, level.Player.enemy);

        level.Player.MaskActionButtonPressed();
        // Checked before any step: the virus is masked by the press itself, not by the mask
        // arriving.
        Assert.True(virus._maskOn);
        Assert.Equal(1, level.Player.numOfMask);
        Assert.True(level.Mask.ActiveSelf);
        Assert.Equal("throw", level.OwnClip);

        host.StepSeconds(0.3f);
        var travelled = MaskAt(level).X - start.X;
        // Ten units a second for 0.3 seconds makes 3 units, to the left when the distance is
        // negative.
        Assert.Equal(3 * MathF.Sign(distance), travelled, 0.2f);
        Assert.Equal(start.Y, MaskAt(level).Y, 0.05f);

        // About three of the six units are left, some 18 frames at ten units a second, so 40 is
        // ample.
        Assert.True(host.StepUntil(() => !level.Mask.ActiveSelf, 40));
        Assert.True(host.Engine.Log.Contains("MAskReachedTrue"));
        // On arrival the mask returns to the player, ready for the next throw.
        Assert.Equal(level.Player.Transform.Position.X, MaskAt(level).X, 0.01f);

        // Touching it now costs nothing.
        var health = level.Player.health;
        // Puts the virus right on the player, where an unmasked one would cost health.
        virus.Transform.Position = level.Player.Transform.Position;
        host.Step(3);
        Assert.Equal(health, level.Player.health);
    }

    [Fact]
    public void A_second_throw_within_a_second_is_hidden_by_the_first_throw_s_timer()
    {
        // At 9.5 units a flight takes nearly a second, so neither throw can arrive before the
        // check.
        var (host, level, virus) = Start(9.5f, masks: 2);
        using var _ = host;
        level.Player.MaskActionButtonPressed();
        host.StepSeconds(0.5f);
        level.Player.MaskActionButtonPressed();
        Assert.Equal(0, level.Player.numOfMask);

        // This is 1.05 seconds after the first throw, so its timer has run out. The second mask
        // has flown only about 5.5 of the 9.5 units, which is why no arrival is logged.
        host.StepSeconds(0.55f);
        Assert.False(level.Mask.ActiveSelf);
        Assert.False(host.Engine.Log.Contains("MAskReachedTrue"));
    }

    [Fact]
    public void A_throw_keeps_its_course_when_the_player_turns_away_and_the_mask_is_hidden_after_a_second()
    {
        var (host, level, virus) = Start(6);
        using var _ = host;
        level.Player.MaskActionButtonPressed();
        host.Step(3);
        level.Player.LeftButtonDown();
        level.Player.LeftButtonUp();
        host.Step(2);
        // Turning away drops the target while the mask is in flight, but the virus stays masked.
        Assert.Null(level.Player.enemy);

        host.StepSeconds(1);
        Assert.False(level.Mask.ActiveSelf);
        Assert.True(virus._maskOn);
    }

    [Fact]
    public void A_press_with_no_mask_in_hand_throws_nothing()
    {
        // The virus is in the ray here, so the empty hand is the only thing that stops the throw.
        var (host, level, virus) = Start(6, masks: 0);
        using var _ = host;
        level.Player.MaskActionButtonPressed();

        Assert.Equal(0, level.Player.numOfMask);
        Assert.False(virus._maskOn);
        Assert.False(level.Mask.ActiveSelf);
    }
}
