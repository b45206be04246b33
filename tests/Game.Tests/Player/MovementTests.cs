/*
 * Tests the player's movement on a small built stage, calling the button and jump methods directly
 * instead of going through the input system. Level() builds the stage, loads it as the first level
 * and lets the player settle; the tests then step frames and read position, velocity, animator and
 * sound. The jump tests turn on secondJumpAvail, which a ground jump sets, an air jump clears and
 * landing leaves alone. Apex() and WalkOffTheLedge() do the stepping that several of them share.
 * The remaining tests cover stored health, what happens at level start, and contact with a wall.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public sealed class MovementTests
{
    /// <summary>
    /// The two hooks run at different times: extra adds objects while the stage is being built, and
    /// beforeLoad runs once the engine exists but before the scene loads. Settings or services that
    /// the player reads at its start must therefore be set in beforeLoad.
    /// </summary>
    static (TestGame Game, PlayerStage Stage) Level(Action<Engine>? extra = null, Action<TestGame>? beforeLoad = null)
    {
        var stage = new PlayerStage();
        var game = new TestGame((SceneRefs.FirstLevel, stage.Build(extra)));
        beforeLoad?.Invoke(game);
        game.Load(SceneRefs.FirstLevel);
        game.Step(10);    // started and settled on the ground
        return (game, stage);
    }

    static float Yaw(PlayerStage s) => s.Player.Transform.EulerAngles.Y;

    [Fact]
    public void The_facing_comes_from_the_last_press_while_either_button_is_held()
    {
        var (game, s) = Level();
        using var _ = game;

        s.Player.RightButtonDown();
        var x0 = s.Position.X;
        game.StepSeconds(1);
        Assert.InRange(s.Position.X - x0, 2.9f, 3.1f);    // speed 3 units per second
        Assert.Equal(0, Yaw(s), 3);

        // The right button is still down here, so this checks that the newer press wins. Half a
        // second at speed 3 covers 1.5 units, hence the 1.4 below.
        s.Player.LeftButtonDown();
        var x1 = s.Position.X;
        game.StepSeconds(0.5f);
        Assert.True(s.Position.X < x1 - 1.4f);

        // Left let go, right still held: still running, and still the way of the last press.
        s.Player.LeftButtonUp();
        var x2 = s.Position.X;
        game.StepSeconds(0.5f);
        Assert.True(s.Position.X < x2 - 1.4f);
        // Facing left is half a turn, which may read as 180 or -180, so the sign is dropped.
        Assert.Equal(180, MathF.Abs(Yaw(s)), 3);
        Assert.True(s.Animator.GetBool(AnimationNames.Run));
        Assert.True(s.Dust.ActiveSelf);

        s.Player.RightButtonUp();
        // Taken straight after the release with no step between, so even one more frame of running
        // would show.
        var x3 = s.Position.X;
        game.StepSeconds(0.5f);
        Assert.Equal(x3, s.Position.X, 3);
        Assert.False(s.Animator.GetBool(AnimationNames.Run));
        Assert.False(s.Dust.ActiveSelf);
    }

    /// <summary>
    /// Returns the highest centre position, not the feet, seen over a fixed number of frames. It
    /// does not stop at the top, so on return the player may be falling or already down; callers
    /// that need the ground must wait for it. The default of 90 frames is one and a half seconds at
    /// 60 frames a second.
    /// </summary>
    static float Apex(TestGame game, PlayerStage s, int frames = 90)
    {
        var top = s.Position.Y;
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            top = MathF.Max(top, s.Position.Y);
        }
        return top;
    }

    [Fact]
    public void A_ground_jump_clears_two_units_and_the_air_jump_adds_a_hop()
    {
        var (game, s) = Level();
        using var _ = game;
        var feet = s.Position.Y - 0.5f;

        s.Player.JumpPlayer();
        Assert.True(s.Player.secondJumpAvail);
        // The jump acts within the call: with no step in between, the speed is already an impulse
        // of 10 divided by the mass.
        Assert.Equal(10 / PlayerStage.Mass, s.Body.Velocity.Y, 2);
        // Apex gives the centre, so half a unit is taken off before comparing it with the feet.
        var apex = Apex(game, s) - 0.5f - feet;
        Assert.True(apex > 2.2f, $"a ground jump rises {apex:0.00} units");

        // Again, with the air jump at the top.
        Assert.True(game.Host.StepUntil(() => s.Grounded && s.Body.Velocity.Y == 0));
        s.Player.JumpPlayer();
        Assert.True(game.Host.StepUntil(() => s.Body.Velocity.Y <= 0));
        s.Player.JumpPlayer();
        Assert.False(s.Player.secondJumpAvail);
        var both = Apex(game, s) - 0.5f - feet;
        Assert.True(both > apex + 0.7f, $"the air jump adds {both - apex:0.00} units");
    }

    // At 60 frames a second and 50 steps, one frame in six runs no physics step: a tap in the
    // frame after a jump must find the player off the ground whichever frame that is.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_second_tap_right_after_a_ground_jump_is_the_air_jump_in_every_step_phase(int phase)
    {
        var (game, s) = Level();
        using var _ = game;
        var feet = s.Position.Y;
        // Zero to five extra frames shift the jump across the six-frame cycle, so one of the rows
        // meets the frame without a physics step.
        game.Step(phase);

        s.Player.JumpPlayer();
        // The player stood still, so this is the whole speed that one ground jump gives.
        var afterGroundJump = s.Body.Velocity.Y;
        game.Step();
        var beforeTap = s.Body.Velocity.Y;
        s.Player.JumpPlayer();

        Assert.False(s.Player.secondJumpAvail);
        // A ground jump gives 10 / Mass and an air jump only 6 / Mass. A gain within 0.5 of the
        // first jump's speed therefore means that the player still counted as grounded.
        Assert.True(s.Body.Velocity.Y < beforeTap + afterGroundJump - 0.5f, "the second tap was a second ground jump");
        var rise = Apex(game, s) - feet;
        Assert.True(rise < 8, $"the player rose {rise:0.00} units");
    }

    /// Runs right off the end of the ground and steps until the player is falling.
    static void WalkOffTheLedge(TestGame game, PlayerStage s)
    {
        // Starts one unit before the end of the ground at standing height, which leaves about half
        // a second of running to pass the edge.
        s.Player.Transform.Position = new Vector3(PlayerStage.GroundRight - 1, 0.5f, 0);
        s.Player.RightButtonDown();
        // Checking the position as well as the flag makes sure the player left the ground by
        // passing the end, not through a brief loss of contact before it.
        Assert.True(game.Host.StepUntil(() => !s.Grounded && s.Position.X > PlayerStage.GroundRight + 0.5f));
        s.Player.RightButtonUp();
    }

    [Fact]
    public void Walking_off_a_ledge_after_a_ground_jump_keeps_its_air_jump()
    {
        var (game, s) = Level();
        using var _ = game;
        s.Player.JumpPlayer();
        Assert.True(game.Host.StepUntil(() => s.Grounded && s.Body.Velocity.Y == 0, 200));
        Assert.True(s.Player.secondJumpAvail);    // landing does not touch it

        WalkOffTheLedge(game, s);
        var before = s.Body.Velocity.Y;
        s.Player.JumpPlayer();

        // The air jump adds 6 / Mass to the current falling speed instead of replacing it, so the
        // expected value is built from the speed just before the press.
        Assert.Equal(before + 6 / PlayerStage.Mass, s.Body.Velocity.Y, 2);
        Assert.False(s.Player.secondJumpAvail);
    }

    [Fact]
    public void After_an_air_jump_a_ledge_gives_no_jump_and_no_sound()
    {
        var (game, s) = Level();
        using var _ = game;
        s.Player.JumpPlayer();
        // Five frames take the player off the ground, so the next press spends the air jump.
        // Nothing but another ground jump gives it back, so it is still spent at the ledge.
        game.Step(5);
        s.Player.JumpPlayer();
        Assert.True(game.Host.StepUntil(() => s.Grounded && s.Body.Velocity.Y == 0, 200));
        game.StepSeconds(0.5f);    // the jump sound is over
        Assert.False(s.Source.IsPlaying);

        WalkOffTheLedge(game, s);
        var before = s.Body.Velocity.Y;
        s.Player.JumpPlayer();

        // Compared exactly: a refused press must leave the velocity untouched, not merely close.
        Assert.Equal(before, s.Body.Velocity.Y);
        Assert.False(s.Source.IsPlaying);
    }

    [Fact]
    public void An_air_jump_while_falling_fast_only_slows_the_fall()
    {
        var (game, s) = Level();
        using var _ = game;
        s.Player.JumpPlayer();
        // The ground jump has armed the air jump, and this step lets the player leave the ground
        // before being moved up.
        game.Step();
        // From a height of 40 the player has room to reach a falling speed of 12 before landing.
        s.Player.Transform.Position = new Vector3(0, 40, 0);
        Assert.True(game.Host.StepUntil(() => s.Body.Velocity.Y < -12));

        var before = s.Body.Velocity.Y;
        s.Player.JumpPlayer();

        Assert.Equal(before + 6 / PlayerStage.Mass, s.Body.Velocity.Y, 2);
        // The player still falls after the press, but the jump counts as made, so its sound must
        // play.
        Assert.True(s.Body.Velocity.Y < 0);
        Assert.Same(s.JumpSound, s.Source.Clip);
        Assert.True(s.Source.IsPlaying);
    }

    [Fact]
    public void Only_a_ground_jump_fires_the_jump_trigger()
    {
        var (game, s) = Level();
        using var _ = game;
        s.Player.JumpPlayer();
        Assert.True(s.Animator.IsTriggerSet(AnimationNames.Jump));
        // Cleared by hand so that only the second press could set the trigger again.
        s.Animator.ResetTrigger(AnimationNames.Jump);
        game.Step(5);

        s.Player.JumpPlayer();
        Assert.False(s.Animator.IsTriggerSet(AnimationNames.Jump));
    }

    /// <summary>
    /// A lone stored value is ignored: with health 5 and no hearts, both become 3. The defaults are
    /// also written back, so the stored 5 is replaced by 3.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2, 4)]
    [InlineData(5, null, 3, 3)]
    [InlineData(null, 5, 3, 3)]
    [InlineData(null, null, 3, 3)]
    public void Health_and_hearts_come_from_the_store_only_when_both_are_there(int? health, int? hearts, int expectHealth, int expectHearts)
    {
        var (game, s) = Level(beforeLoad: g =>
        {
            // A null in the data row leaves the key out of the store altogether, which is not the
            // same as storing zero.
            if (health is { } h) g.Engine.Settings.Set(SettingsKeys.Health, h);
            if (hearts is { } n) g.Engine.Settings.Set(SettingsKeys.Hearts, n);
        });
        using var _ = game;
        Assert.Equal(expectHealth, s.Player.health);
        Assert.Equal(expectHearts, s.Player.numOfHearts);
        Assert.Equal(expectHealth, game.Engine.Settings.Get(SettingsKeys.Health));
        Assert.Equal(expectHearts, game.Engine.Settings.Get(SettingsKeys.Hearts));
    }

    [Fact]
    public void Level_start_reports_the_level_hides_the_sprite_and_the_box_hud()
    {
        var analytics = new RecordingAnalytics();
        // The HUD objects are part of the scene and the recorder is installed before loading, so
        // all of them are there when the player starts and reports the level.
        var (game, s) = Level(
            extra: e =>
            {
                e.CreateObject(ObjectNames.Hud);
                e.CreateObject(ObjectNames.BoxHud);
            },
            beforeLoad: _ => Tovasko.Game.Core.GameAnalytics.Service = analytics);
        using var _ = game;

        Assert.True(game.Engine.Log.Contains("Level Start: 1"));
        Assert.Contains("progression Start Level 1", analytics.Events);
        Assert.False(s.Player.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.NotNull(s.Player.hud);
        // The box HUD was created above, so not finding it by name shows that the level start put
        // it away.
        Assert.Null(game.Engine.FindByName(ObjectNames.BoxHud));
        Assert.Same(s.Camera, s.Player.Get<SceneObject>("mainCamera"));
    }

    [Fact]
    public void A_wall_contact_shows_the_idle_pose()
    {
        var (game, s) = Level(e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Tag = Tags.Wall;
            // The wall is one unit wide around x 3, so its near face is at 2.5.
            wall.Transform.Position = new Vector3(3, 2, 0);
            wall.AddComponent<Tovasko.Runtime.Physics.BoxCollider>().Size = new Vector2(1, 4);
        });
        using var _ = game;
        s.Player.RightButtonDown();
        // Puts the animator in a state other than Idle first, so that reaching Idle must come from
        // the contact.
        s.Animator.Play("Run");
        Assert.True(game.Host.StepUntil(() => s.Animator.CurrentState == "Idle", 120));
        Assert.InRange(s.Position.X, 2, 2.7f);    // held at the wall
    }
}
