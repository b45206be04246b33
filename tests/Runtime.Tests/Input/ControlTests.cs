/*
 * Pins down how named controls such as "Jump" reach the UI buttons bound to them. Each button test
 * builds a UiStage, gets a button with a probe that records its calls in order, changes the input,
 * and then calls Step so that a frame delivers it. Input set between two steps is seen by the next
 * one, so the probe is read only after stepping. The probes' whole call lists are compared, which
 * catches repeated and missing calls alike.
 */
using System.Numerics;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Tests.UI;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.Input;

public sealed class ControlTests
{
    [Fact]
    public void HeldControlSendsPressThenReleaseAndClicksOnRelease()
    {
        using var stage = new UiStage();
        var (_, probe) = stage.Button("Right", new Vector2(1180, 620), control: "Right");
        var input = stage.Engine.Input;

        input.Press("Right");
        stage.Step();
        Assert.Equal(["down"], probe.Calls);
        Assert.True(input.IsHeld("Right") && input.WentDown("Right"));
        // Ten more frames without new input must add no call. IsHeld describes the whole hold, but
        // WentDown is true only for the frame of the press.
        stage.Step(10);
        Assert.Equal(["down"], probe.Calls);
        Assert.False(input.WentDown("Right"));

        input.Release("Right");
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
        Assert.True(input.WentUp("Right"));
        Assert.False(input.IsHeld("Right"));
    }

    /// <summary>
    /// Each row sets exactly one of the two values; the test reads the pad button without a check
    /// whenever the key is null.
    /// </summary>
    public static TheoryData<Key?, PadButton?> SameControl => new()
    {
        { Key.Space, null },
        { Key.W, null },
        { Key.Up, null },
        { null, PadButton.A },
    };

    [Theory]
    [MemberData(nameof(SameControl))]
    public void KeyAndPadButtonPressTheSameControl(Key? key, PadButton? pad)
    {
        using var stage = new UiStage();
        var (_, probe) = stage.Button("Jump", new Vector2(1180, 500), control: "Jump");
        var input = stage.Engine.Input;

        if (key is { } k) input.KeyDown(k); else input.PadDown(pad!.Value);
        stage.Step();
        Assert.True(input.IsHeld("Jump"));
        if (key is { } k2) input.KeyUp(k2); else input.PadUp(pad!.Value);
        stage.Step();

        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void TwoKeysOfOneControlPressOnceAndReleaseWhenBothAreUp()
    {
        using var stage = new UiStage();
        var (_, probe) = stage.Button("Left", new Vector2(100, 620), control: "Left");
        var input = stage.Engine.Input;
        // All three key events come before the first step. A is already up again by then, but Left
        // still holds the control, so the button sees one press and no release.
        input.KeyDown(Key.A);
        input.KeyDown(Key.Left);
        input.KeyUp(Key.A);
        stage.Step();
        Assert.Equal(["down"], probe.Calls);
        input.KeyUp(Key.Left);
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void StickPastTheThresholdPressesTheDirection()
    {
        using var stage = new UiStage();
        var (_, probe) = stage.Button("Left", new Vector2(100, 620), control: "Left");
        var input = stage.Engine.Input;
        // A tilt of 0.3 leaves the control up and 0.9 presses it, so the stage's threshold has to
        // lie between them. The small vertical part of the second tilt does not stop Left from
        // being pressed.
        input.SetStick(new Vector2(-0.3f, 0));
        stage.Step();
        Assert.Empty(probe.Calls);
        input.SetStick(new Vector2(-0.9f, 0.1f));
        stage.Step();
        Assert.Equal(["down"], probe.Calls);
        input.SetStick(Vector2.Zero);
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void ShownHudDecidesWhichButtonsAControlPresses()
    {
        using var stage = new UiStage();
        // Two buttons share a place and a control, as two HUDs would. The third is shown but not
        // interactable, so being visible is not enough to be pressed.
        var (player, playerProbe) = stage.Button("PlayerJump", new Vector2(1180, 500), control: "Jump");
        var (box, boxProbe) = stage.Button("BoxJump", new Vector2(1180, 500), control: "Jump");
        var (off, offProbe) = stage.Button("Off", new Vector2(900, 500), control: "Jump");
        box.SceneObject.SetActive(false);
        off.Interactable = false;
        var input = stage.Engine.Input;

        // A tap is a press and a release in one frame, so a single step yields all three calls.
        input.Tap("Jump");
        stage.Step();
        Assert.Equal(["down", "up", "click"], playerProbe.Calls);
        Assert.Empty(boxProbe.Calls);
        Assert.Empty(offProbe.Calls);

        player.SceneObject.SetActive(false);
        box.SceneObject.SetActive(true);
        input.Tap("Jump");
        stage.Step();
        // Still the three calls of the first tap: the hidden player button got nothing from the
        // second.
        Assert.Equal(3, playerProbe.Calls.Count);
        Assert.Equal(["down", "up", "click"], boxProbe.Calls);
    }

    /// <summary>
    /// A release goes to the buttons that took the press, not to those shown at that moment. The
    /// box appears in the same step as the release, so the control is no longer held when it could
    /// have been pressed.
    /// </summary>
    [Fact]
    public void ReleaseGoesToTheButtonsThePressReached()
    {
        using var stage = new UiStage();
        var (player, playerProbe) = stage.Button("PlayerRight", new Vector2(1180, 620), control: "Right");
        var (box, boxProbe) = stage.Button("BoxRight", new Vector2(1180, 620), control: "Right");
        box.SceneObject.SetActive(false);
        var input = stage.Engine.Input;
        input.Press("Right");
        stage.Step();
        box.SceneObject.SetActive(true);   // a HUD that appears mid-hold was never pressed
        input.Release("Right");
        stage.Step();
        Assert.Equal(["down", "up", "click"], playerProbe.Calls);
        Assert.Empty(boxProbe.Calls);
    }

    [Fact]
    public void AControlHeldWhileItsButtonWasHiddenPressesItOnceItShows()
    {
        using var stage = new UiStage();
        var (right, probe) = stage.Button("Right", new Vector2(1180, 620), control: "Right");
        right.SceneObject.SetActive(false);
        var input = stage.Engine.Input;

        input.Press("Right");
        // The control stays held through these frames, but a hidden button gets no call.
        stage.Step(3);
        Assert.Empty(probe.Calls);

        right.SceneObject.SetActive(true);
        // The button is pressed when it appears although the control went down earlier. The extra
        // frames show that it happens only once.
        stage.Step(3);
        Assert.Equal(["down"], probe.Calls);

        input.Release("Right");
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void AHeldButtonThatIsHiddenLetsGoAndIsPressedAgainWhenItShows()
    {
        using var stage = new UiStage();
        var (right, probe) = stage.Button("Right", new Vector2(1180, 620), control: "Right");
        var input = stage.Engine.Input;

        input.Press("Right");
        stage.Step();
        right.SceneObject.SetActive(false);
        stage.Step();
        // Hiding a held button sends "up" without "click", so it lets go but its action does not
        // run. The control itself remains held, which is why showing the button presses it again.
        Assert.Equal(["down", "up"], probe.Calls);

        right.SceneObject.SetActive(true);
        stage.Step();
        Assert.Equal(["down", "up", "down"], probe.Calls);

        input.Release("Right");
        stage.Step();
        // Only the last release, made while the button is shown, ends in a click.
        Assert.Equal(["down", "up", "down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void AControlLeavesAButtonAloneWhileAnOverlayCoversIt()
    {
        using var stage = new UiStage();
        var (play, probe) = stage.Button("Play", new Vector2(640, 360), control: "Jump");
        // The prompt has no control and no button. Its image, placed over the button, is what
        // keeps the tap away.
        var prompt = stage.Rect("Prompt", new Vector2(640, 360), new Vector2(600, 400));
        prompt.AddComponent<UIImage>();
        var input = stage.Engine.Input;

        input.Tap("Jump");
        stage.Step();
        Assert.Empty(probe.Calls);

        // The first tap was dropped, not stored: with the prompt gone, the list holds the calls of
        // the second tap alone.
        prompt.SetActive(false);
        input.Tap("Jump");
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void UnknownControlNameIsRefused()
    {
        using var stage = new UiStage();
        // The name is checked in Press itself, so no step is needed, and the message quotes the
        // misspelt name.
        var error = Assert.Throws<ArgumentException>(() => stage.Engine.Input.Press("Jmup"));
        Assert.Contains("'Jmup'", error.Message);
    }
}
