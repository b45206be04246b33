/*
 * Checks that two box puzzles in one level stay independent, although the first box goes on
 * pressing its plate after delivery. BoxStage provides the first puzzle and the player; each test
 * delivers that box and only then calls BuildSecond, which adds the second set to the running
 * engine. One test plays the second puzzle through by headset and box, the other has the player
 * step on its plate without the box. Gates are judged by their collider: enabled means shut.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

/// A level with two box puzzles: after the first box is delivered, a second headset (made after
/// the player, so the player hears its touch first) hands over its own box, controls and camera.
public class SecondBoxPuzzleTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// <summary>
    /// The second puzzle's parts that the tests read or steer, filled in by BuildSecond.
    /// </summary>
    sealed class Second
    {
        public SceneObject Headset = null!, Box = null!, Hud = null!, Gate = null!;
        public BoxController Controller = null!;
        public VirtualCamera Camera = null!;
        public SpriteRenderer Lights = null!;
    }

    // Left of the player's start: the headset at x = -2, the box at -4, its plate at -6.5 and its
    // gate at -8.5; the box walks left onto the plate.
    static Second BuildSecond(Engine e)
    {
        var s = new Second();
        s.Hud = e.CreateObject("BoxHUD2");
        s.Hud.SetActive(false);
        s.Camera = e.CreateObject("BoxVC2").AddComponent<VirtualCamera>();
        s.Camera.Priority = 5;

        s.Box = e.CreateObject("ControlBox2");
        s.Box.Tag = Tags.ControlBox;
        s.Box.Layer = e.Layers.NameToLayer("Box");
        // Half of the 0.8 box height, so the box starts resting on the ground instead of falling
        // onto it.
        s.Box.Transform.Position = new Vector3(-4, 0.4f, 0);
        var body = s.Box.AddComponent<RigidBody>();
        body.Mass = BoxStage.BoxMass;
        body.FreezeRotation = true;
        s.Box.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        var feet = e.CreateObject("Feet", s.Box.Transform);
        // The feet sit at the box's bottom edge, where a check radius of 0.1 reaches the ground.
        feet.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        s.Controller = s.Box.AddComponent<BoxController>()
            .Set("feetPos", feet.Transform)
            .Set("checkRadius", 0.1f)
            .Set("whatIsGround", LayerMask.FromNames(e, "Ground"));
        // Disabled until the headset hands over control, so the second box ignores input while the
        // first is steered.
        s.Controller.Enabled = false;

        s.Gate = e.CreateObject("Gate2");
        s.Gate.Transform.Position = new Vector3(-8.5f, 1.5f, 0);
        // Centred at 1.5 and 3 high, so the gate closes the way from the ground up to y = 3.
        s.Gate.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 3);

        var circuit = e.CreateObject("Circuit2");
        var platform = circuit.AddComponent<PressurePlatePlatform>().Set("unlitCircuit", BoxStage.Unlit).Set("litCircuit", BoxStage.Lit);
        s.Lights = e.CreateObject("Lights", circuit.Transform).AddComponent<SpriteRenderer>();
        s.Lights.Sprite = BoxStage.Unlit;

        var plate = e.CreateObject("Plate2");
        // The plate is on the layer that the box's ground check looks for, so the box still counts
        // as grounded when it walks onto it.
        plate.Layer = e.Layers.NameToLayer("Ground");
        plate.Transform.Position = new Vector3(-6.5f, -0.1f, 0);
        // Covers x from -7.25 to -5.75, with its top level with the ground at y = 0.
        plate.AddComponent<BoxCollider>().Size = new Vector2(1.5f, 0.2f);
        // The plate gets its own gate and circuit here; sharing either with the first plate would
        // defeat the checks at the end of the first test.
        plate.AddComponent<PressurePlate>().Set("gateAssociated", s.Gate).Set("circuit", platform);

        s.Headset = e.CreateObject("Headset2");
        s.Headset.Tag = Tags.Headset;
        s.Headset.Transform.Position = new Vector3(-2, 3, 0);
        e.CreateObject("Anchor", s.Headset.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
        var trigger = s.Headset.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches from the ground to y = 6 and from x = -2.5 to -1.5, so a player walking left
        // cannot pass without touching it.
        trigger.Size = new Vector2(1, 6);
        // Box, controls and camera are all handed to this headset, which is what lets it switch to
        // its own set rather than the first one's.
        s.Headset.AddComponent<Headset>().Set("box", s.Box).Set("boxHud", s.Hud).Set("boxCamera", s.Camera);
        return s;
    }

    [Fact]
    public void The_second_headset_steers_its_own_box_and_the_first_box_on_its_plate_leaves_the_player_in_it()
    {
        var stage = new BoxStage();
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120), "the first box never delivered itself");
        stage.Controller.RightButtonUp();
        // The first delivery has to have released the player already, or the second headset would
        // not be tested from a normal state.
        Assert.False(stage.Player.inHeadset);

        var second = BuildSecond(host.Engine);
        // One frame lets the new objects start before the player heads for them.
        host.Step();
        stage.Player.LeftButtonDown();
        // Taking a headset gives the player a parent, and a delivery clears it again, so the
        // parent shows whether the player is in one.
        Assert.True(host.StepUntil(() => stage.Player.Transform.Parent is not null, 180), "the player never took the second headset");
        stage.Player.LeftButtonUp();
        host.Step(2);

        // Its own controls, box and camera; the first set stays parked.
        Assert.True(second.Hud.ActiveSelf);
        Assert.False(stage.Level.BoxHud.ActiveSelf);
        Assert.False(stage.Level.Hud.ActiveSelf);
        Assert.True(second.Controller.Enabled);
        Assert.False(stage.Controller.Enabled);
        // The box camera wins by being one above the player's; after the delivery the order is
        // reversed in the same way.
        Assert.Equal(stage.Level.Stage.PlayerVC.Priority + 1, second.Camera.Priority);

        // The first box keeps pressing its plate in every step; the player stays in the headset.
        host.StepSeconds(1);
        // A second of repeated presses from the first box must not end this session, although a
        // first press releases the player.
        Assert.NotNull(stage.Player.Transform.Parent);
        Assert.True(second.Hud.ActiveSelf);
        Assert.False(second.Controller.pressurePlatePressed);
        Assert.True(second.Gate.GetComponent<Collider>()!.Enabled, "the second gate opened before its box arrived");

        second.Controller.LeftButtonDown();
        // The box has about 1.4 units to go before its left edge, at -4.4, meets the plate's right
        // edge at -5.75.
        Assert.True(host.StepUntil(() => second.Controller.pressurePlatePressed, 180), $"the second box stopped at x = {second.Box.Transform.Position.X}");
        second.Controller.LeftButtonUp();
        Assert.False(second.Gate.GetComponent<Collider>()!.Enabled);
        Assert.Null(stage.Player.Transform.Parent);
        Assert.False(stage.Player.inHeadset);
        Assert.False(second.Hud.ActiveSelf);
        Assert.True(stage.Level.Hud.ActiveSelf);
        Assert.False(second.Controller.Enabled);
        Assert.Equal(second.Camera.Priority + 1, stage.Level.Stage.PlayerVC.Priority);
        // Each plate lights its own circuit.
        Assert.Same(BoxStage.Lit, second.Lights.Sprite);
        // The first circuit must still be lit, and its gate still open, after the second delivery.
        Assert.Same(BoxStage.Lit, stage.Circuit.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(stage.GateOpen);
    }

    [Fact]
    public void The_second_plate_still_answers_the_player_alone_after_the_first_box_is_delivered()
    {
        var stage = new BoxStage();
        using var host = stage.Start();
        stage.EnterBoxMode(host);
        stage.Controller.RightButtonDown();
        Assert.True(host.StepUntil(() => stage.Controller.pressurePlatePressed, 120));
        stage.Controller.RightButtonUp();
        var second = BuildSecond(host.Engine);
        var gate = second.Gate.GetComponent<Collider>()!;

        // The middle of the second plate; the player is set down there directly, which avoids the
        // headset on the way.
        stage.Player.Transform.Position = new Vector3(-6.5f, 0.5f, 0);
        host.Step(5);
        Assert.False(gate.Enabled);
        // Right of the plate's edge at -5.75 and left of the headset's area, so the player leaves
        // the plate without taking the headset. A plate whose box has been delivered would stay
        // pressed here.
        stage.Player.Transform.Position = new Vector3(-4.8f, 0.5f, 0);
        host.Step(5);
        Assert.True(gate.Enabled, "the second gate stayed open as if its own box had been delivered");
    }
}
