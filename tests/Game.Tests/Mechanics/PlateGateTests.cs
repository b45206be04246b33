using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Mechanics;

public class PlateGateTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// Sets the player down on the plate, or back on the ground left of it.
    static void StandOnPlate(BoxStage s, bool on) =>
        s.Player.Transform.Position = on ? new Vector3(BoxStage.PlateX, 0.5f, 0) : new Vector3(-3, 0.5f, 0);

    [Theory]
    [InlineData(false)]   // neither box nor level manager: the player alone works the plate
    [InlineData(true)]    // a box that is not delivered yet
    public void The_player_holds_the_gate_open_only_while_standing_on_the_plate(bool withBox)
    {
        var stage = new BoxStage { WithBox = withBox, WithHeadset = false };
        using var host = stage.Start();
        Assert.True(stage.GateCollider.Enabled);

        StandOnPlate(stage, true);
        host.Step(5);
        Assert.True(stage.PlatePressed);
        Assert.True(stage.GateOpen);

        StandOnPlate(stage, false);
        host.Step(5);
        Assert.True(stage.PlateAnimator.IsPlaying(AnimationNames.PressurePlateReleased));
        Assert.True(stage.GateClosed);

        StandOnPlate(stage, true);
        host.Step(5);
        Assert.True(stage.GateOpen);
        // Without a box every step onto the plate says so; with one, the plate keeps quiet.
        Assert.Equal(withBox ? 0 : 2, stage.Lines(host, "PlayerPressed"));
        Assert.True(stage.Plate.ActiveSelf);
    }

    [Fact]
    public void The_steered_box_walking_onto_the_plate_opens_the_gate_for_good_and_hands_control_back()
    {
        var stage = new BoxStage();
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120), "the box never delivered itself");
        stage.Controller.RightButtonUp();

        Assert.True(stage.PlatePressed);
        Assert.True(stage.GateOpen);
        Assert.Equal(0, stage.BoxBody.GravityScale);
        Assert.False(stage.Controller.Enabled);
        Assert.Null(stage.Player.Transform.Parent);
        Assert.Equal(3, stage.Level.Body.GravityScale);
        Assert.False(stage.Player.inHeadset);
        Assert.True(stage.Level.Hud.ActiveSelf);
        Assert.False(stage.Level.BoxHud.ActiveSelf);
        Assert.Equal(stage.Level.BoxVC.Priority + 1, stage.Level.Stage.PlayerVC.Priority);
        Assert.Same(BoxStage.Lit, stage.Circuit.Transform.GetChild(0).SceneObject.GetComponent<Tovasko.Runtime.Rendering.SpriteRenderer>()!.Sprite);

        // The box keeps pressing while it rests there; the plate and gate stay pressed and open.
        var lines = stage.Lines(host, "PressurePlateActivated");
        host.StepSeconds(1);
        Assert.True(stage.Lines(host, "PressurePlateActivated") > lines);
        Assert.True(stage.PlatePressed);
        Assert.True(stage.GateOpen);
        // Pressed again in every step, the states run on instead of starting over.
        Assert.True(stage.GateAnimator.StateTime > 0.5f && stage.PlateAnimator.StateTime > 0.5f);
        Assert.InRange(stage.Box.Transform.Position.X, BoxStage.PlateX - 1.2f, BoxStage.PlateX + 1.2f);

        // The box no longer answers the controls.
        var x = stage.Box.Transform.Position.X;
        stage.Controller.LeftButtonDown();
        host.StepSeconds(0.5f);
        Assert.Equal(x, stage.Box.Transform.Position.X, 2);
    }

    [Fact]
    public void After_the_delivery_the_player_on_or_off_the_plate_changes_nothing_even_with_the_box_pushed_off()
    {
        var stage = new BoxStage();
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120));
        stage.Controller.RightButtonUp();

        // Off the plate and away: still delivered.
        stage.Box.Transform.Position = new Vector3(-6, 0.4f, 0);
        host.Step(5);
        StandOnPlate(stage, true);
        host.Step(5);
        StandOnPlate(stage, false);
        host.Step(5);

        Assert.True(stage.Controller.pressurePlatePressed);
        Assert.True(stage.PlatePressed);
        Assert.True(stage.GateOpen);
        Assert.Equal(0, stage.Lines(host, "PlayerPressed"));
    }

    [Fact]
    public void A_box_on_the_plate_does_not_pull_a_player_back_out_of_the_headset_twice()
    {
        var stage = new BoxStage();
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120));

        // Something else hides the HUD later (the death sequence does): the resting box leaves it hidden.
        stage.Level.Hud.SetActive(false);
        host.Step(10);
        Assert.False(stage.Level.Hud.ActiveSelf);
    }

    [Fact]
    public void Without_a_circuit_platform_the_box_is_still_delivered()
    {
        var stage = new BoxStage { WithCircuit = false };
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120));
        Assert.True(stage.GateOpen);
        Assert.True(stage.Level.Hud.ActiveSelf);
    }
}
