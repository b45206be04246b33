/*
 * Checks when the resurrection animation plays and how the view comes back to the player once
 * Resurrection() has run. Each test starts a HealthLevel and calls Resurrection() directly instead
 * of waiting for the title card to end. The stored Ressurection setting decides the outcome: 0
 * means an animation is due, and playing it moves the value to 1.
 */
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public class HealthResurrectionTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    [Theory]
    [InlineData(null, false, 0)]   // first start: plain, and the next start is due an animation
    [InlineData(0, true, 1)]       // after a death reload
    [InlineData(1, false, 1)]      // already played
    [InlineData(7, false, 7)]
    public void The_title_card_end_shows_the_player_with_the_resurrection_animation_only_when_due(int? stored, bool animated, int after)
    {
        var level = new HealthLevel();
        using var host = level.Start(s =>
        {
            // A null row leaves the key absent; the last check then expects 0, not the 1 that
            // follows a played animation.
            if (stored is { } v) s.Set(SettingsKeys.Ressurection, v);
        });
        var sprite = level.Player.GetComponent<SpriteRenderer>()!;
        Assert.False(sprite.Enabled);

        level.Player.Resurrection();

        Assert.True(sprite.Enabled);
        Assert.Equal(animated, level.Stage.Animator.IsPlaying(AnimationNames.PlayerResurraction));
        Assert.Equal(after, host.Engine.Settings.Get(SettingsKeys.Ressurection));
    }

    [Fact]
    public void A_death_reload_brings_the_animation_and_a_restart_right_after_it_does_not()
    {
        var level = new HealthLevel();
        using var host = level.Start(s => s.Set(SettingsKeys.Ressurection, 1));
        host.Step(3);
        level.Player.health = 0;
        var builds = level.Builds;
        // Waits for the rebuild that the death brings, for at most 400 steps; if none comes, the
        // result is false and the test stops here.
        Assert.True(host.StepUntil(() => level.Builds > builds, 400));
        host.Step();

        level.Player.Resurrection();
        Assert.True(level.Stage.Animator.IsPlaying(AnimationNames.PlayerResurraction));

        // The HUD's restart reloads without touching the stored flag.
        level.Ui.RestartLevelButton();
        host.Step(2);
        // One rebuild came from the death, the other from the restart.
        Assert.Equal(builds + 2, level.Builds);
        level.Player.Resurrection();
        Assert.False(level.Stage.Animator.IsPlaying(AnimationNames.PlayerResurraction));
        Assert.True(level.Player.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void The_view_returns_to_the_player_a_second_of_real_time_after_it_appears()
    {
        var level = new HealthLevel();
        using var host = level.Start();
        host.Engine.Time.TimeScale = 0;   // the title card holds the game
        level.Player.Resurrection();

        // 0.9 s and then 1.1 s in all bracket the one-second mark. Game time stands still, so a
        // wait counted in it would never end.
        host.StepSeconds(0.9f);
        Assert.True(level.Stage.KeyVC.Priority > level.Stage.PlayerVC.Priority);
        host.StepSeconds(0.2f);
        Assert.True(level.Stage.KeyVC.Priority < level.Stage.PlayerVC.Priority);
    }
}
