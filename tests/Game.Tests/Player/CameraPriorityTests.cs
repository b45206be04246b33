/*
 * Checks that the player lifts the key camera's priority to 11 and drops it to 9 after a delay,
 * one test with time frozen and one with it running.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Player;

public sealed class CameraPriorityTests
{
    [Fact]
    public void The_view_returns_to_the_player_a_real_second_later_even_with_time_frozen()
    {
        var s = new PlayerStage();
        using var game = new TestGame((SceneRefs.FirstLevel, s.Build()));
        game.Load(SceneRefs.FirstLevel);
        game.Step();
        game.Engine.Time.TimeScale = 0;    // as under the title card

        s.Player.StartRoutine(s.Player.CameraToPlayer());
        // The waits bracket one second, 0.9 s before and 1.1 s after; a routine waiting on game
        // time would stay at 11 here.
        game.StepSeconds(0.9f);
        Assert.Equal(11, s.KeyVC.Priority);
        game.StepSeconds(0.2f);
        Assert.Equal(9, s.KeyVC.Priority);
    }

    [Fact]
    public void The_key_hint_shows_the_key_for_two_seconds()
    {
        var s = new PlayerStage();
        using var game = new TestGame((SceneRefs.FirstLevel, s.Build()));
        game.Load(SceneRefs.FirstLevel);
        game.Step();
        // Cleared first, so the 11 below can come only from the hint call.
        s.KeyVC.Priority = 0;

        s.Player.HintKeyMoveCamera();
        Assert.Equal(11, s.KeyVC.Priority);
        game.StepSeconds(1.9f);
        Assert.Equal(11, s.KeyVC.Priority);
        game.StepSeconds(0.2f);
        Assert.Equal(9, s.KeyVC.Priority);
    }
}
