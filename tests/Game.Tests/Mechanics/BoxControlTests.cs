/*
 * Checks when the box obeys its controls and how it walks, stops and jumps. Tests of the hand-over
 * go through EnterBoxMode, which walks the player into the headset. Tests of walking and jumping
 * call UpdateBoxPhysics directly, which frees the box without the player, and step ten frames
 * before measuring. Control methods only take effect on movement as frames are stepped, so each
 * position is read after a step.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Mechanics;

public class BoxControlTests : IDisposable
{
    /// <summary>
    /// The service is static and would otherwise outlive the test that ran.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    static float X(BoxStage s) => s.Box.Transform.Position.X;

    [Fact]
    public void The_box_stays_parked_until_the_headset_hands_it_the_controls_and_the_view()
    {
        // No plate here: the box may reach x = 6.7, which puts its right edge at 7.1, and the
        // plate would begin at 6.75.
        var stage = new BoxStage { WithPlate = false };
        using var host = stage.Start();
        Assert.False(stage.Controller.Enabled);
        stage.Controller.RightButtonDown();
        host.StepSeconds(0.5f);
        Assert.Equal(BoxStage.BoxStartX, X(stage), 2);

        stage.EnterBoxMode(host);
        Assert.True(stage.Controller.Enabled);
        // BoxStage builds the box with a gravity scale of 1, so 3 shows that the hand-over changed
        // it.
        Assert.Equal(3, stage.BoxBody.GravityScale);
        Assert.True(stage.Level.BoxHud.ActiveSelf);
        Assert.False(stage.Level.Hud.ActiveSelf);
        Assert.Equal(stage.Level.Stage.PlayerVC.Priority + 1, stage.Level.BoxVC.Priority);
        // The right control pressed while parked already set the walk: now it goes.
        host.StepSeconds(0.5f);
        // About 3 units a second. The distance counts from BoxStartX, so it includes the two
        // frames that EnterBoxMode steps after the hand-over.
        Assert.InRange(X(stage), BoxStage.BoxStartX + 1.4f, BoxStage.BoxStartX + 1.7f);
    }

    [Fact]
    public void The_box_walks_the_way_the_last_pressed_control_faces_and_stops_when_both_are_let_go()
    {
        var stage = new BoxStage { WithPlate = false, BoxX = -5 };
        using var host = stage.Start();
        stage.Controller.UpdateBoxPhysics();
        host.Step(10);

        stage.Controller.LeftButtonDown();
        host.StepSeconds(0.5f);
        var left = X(stage);
        Assert.InRange(left, -6.6f, -6.2f);
        // The box turns its whole transform, so facing left makes its right axis point to -X.
        Assert.True(stage.Box.Transform.Right.X < -0.99f);

        // Right pressed while left is held: it turns and walks right, and keeps on after right is let go.
        stage.Controller.RightButtonDown();
        host.StepSeconds(0.5f);
        Assert.InRange(X(stage), left + 1.2f, left + 1.6f);
        // Left is still held, but letting go of right does not hand the direction back to it.
        stage.Controller.RightButtonUp();
        var beforeRelease = X(stage);
        host.StepSeconds(0.5f);
        Assert.InRange(X(stage), beforeRelease + 1.2f, beforeRelease + 1.6f);

        stage.Controller.LeftButtonUp();
        // The stop needs a frame to take effect before the resting position is noted.
        host.Step();
        var stopped = X(stage);
        host.StepSeconds(0.5f);
        Assert.Equal(stopped, X(stage), 2);
    }

    [Fact]
    public void Letting_go_stops_the_walk_but_keeps_the_body_s_own_velocity()
    {
        var stage = new BoxStage { WithPlate = false, BoxX = -5 };
        using var host = stage.Start();
        stage.Controller.UpdateBoxPhysics();
        host.Step(10);
        stage.Controller.RightButtonDown();
        host.Step(5);
        // A velocity the walk did not cause. If letting go cleared the body's velocity, the check
        // below would read 0 instead of nearly 2.
        stage.BoxBody.Velocity = new Vector2(2, 0);
        stage.Controller.RightButtonUp();
        host.Step();
        Assert.True(stage.BoxBody.Velocity.X > 1, $"velocity {stage.BoxBody.Velocity}");
    }

    [Fact]
    public void The_box_jumps_only_from_the_ground_and_each_press_there_adds_an_impulse()
    {
        var stage = new BoxStage { WithPlate = false, BoxX = -5 };
        using var host = stage.Start();
        stage.Controller.UpdateBoxPhysics();
        host.Step(10);
        Assert.True(stage.Controller.IsGrounded);

        // Two presses in one frame: the ground test still holds for the second.
        stage.Controller.JumpBox();
        stage.Controller.JumpBox();
        // Each press adds uchalneKiTikat / BoxMass to the upward speed. No frame runs between the
        // presses, so gravity takes nothing off.
        Assert.Equal(2 * stage.Controller.uchalneKiTikat / BoxStage.BoxMass, stage.BoxBody.Velocity.Y, 2);

        Assert.True(host.StepUntil(() => !stage.Controller.IsGrounded, 30));
        var v = stage.BoxBody.Velocity.Y;
        stage.Controller.JumpBox();
        Assert.Equal(v, stage.BoxBody.Velocity.Y, 4);

        // Waits for both signs of landing: ground contact alone can hold while the box is still
        // moving up or down.
        Assert.True(host.StepUntil(() => stage.Controller.IsGrounded && MathF.Abs(stage.BoxBody.Velocity.Y) < 0.01f, 300));
        var peak = 0f;
        stage.Controller.JumpBox();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            peak = MathF.Max(peak, stage.Box.Transform.Position.Y);
        }
        // The centre rests at y = 0.4, so passing 2 means a rise of more than 1.6.
        Assert.True(peak > 2, $"a single jump rose to {peak}");
    }

    [Fact]
    public void Leaving_box_mode_parks_the_box_again()
    {
        var stage = new BoxStage { WithPlate = false };
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        // Still held when box mode ends. No frame runs in between, so the box has to be at its
        // start after the wait.
        stage.Controller.RightButtonDown();
        stage.Player.PlayerOutHeadsetReset();
        host.StepSeconds(0.5f);
        Assert.False(stage.Controller.Enabled);
        Assert.Equal(BoxStage.BoxStartX, X(stage), 2);
    }

    [Fact]
    public void A_level_without_a_box_still_enters_and_leaves_box_mode()
    {
        var stage = new BoxStage { WithBox = false, WithPlate = false };
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        Assert.True(stage.Level.BoxHud.ActiveSelf);
        stage.Player.PlayerOutHeadsetReset();
        Assert.Equal(3, stage.Level.Body.GravityScale);
        // A missing box must not be reported in the log either.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Text.Contains("Box"));
    }
}
