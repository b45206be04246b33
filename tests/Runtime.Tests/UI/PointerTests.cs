/*
 * Checks the path from queued pointer events to buttons, drag handlers and the pointer state that
 * code can poll. Input calls only store events; Step delivers them, so a test queues first, steps,
 * and then compares what the probes or event handlers recorded. The topmost hit under the pointer
 * decides who gets a press, which makes creation order and canvas sorting order part of each
 * setup. The mask tests at the end apply the same rules to clipped content.
 */
using System.Numerics;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

public sealed class PointerTests
{
    [Fact]
    public void ClickOnButtonRunsPressReleaseAndClickInOrder()
    {
        using var stage = new UiStage();
        var (button, probe) = stage.Button("Play", new Vector2(640, 360));
        var codeClicks = 0;
        // Subscribed next to the button's bindings, to show that one click reaches both the bound
        // methods and the code event.
        button.Clicked += () => codeClicks++;

        stage.Engine.Input.Click(640, 360);
        Assert.Empty(probe.Calls);   // delivered in the next frame's input step
        stage.Step();

        Assert.Equal(["down", "up", "click"], probe.Calls);
        Assert.Equal(1, codeClicks);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less accessible type there
    /// would not compile.
    /// </summary>
    public enum Blocker { NotInteractable, Inactive, ParentInactive, Disabled, CoveredByImage, CoveredByLaterCanvas }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.ParentInactive)]
    [InlineData(Blocker.Disabled)]
    [InlineData(Blocker.CoveredByImage)]
    [InlineData(Blocker.CoveredByLaterCanvas)]
    public void ClickDoesNothingWhenTheButtonCannotTakeIt(Blocker blocker)
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        var panel = stage.Rect("Panel", new Vector2(640, 360), new Vector2(400, 400));
        var o = e.CreateObject("Button", panel.Transform);
        o.AddComponent<UIRect>();
        o.AddComponent<UIImage>();
        var button = o.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        // Presses count too, so a button that reacts to the pointer without completing a click
        // also fails the test.
        button.Pressed += () => clicks++;

        switch (blocker)
        {
            case Blocker.NotInteractable: button.Interactable = false; break;
            case Blocker.Inactive: o.SetActive(false); break;
            case Blocker.ParentInactive: panel.SetActive(false); break;
            // Only the Button component is switched off; its object and image stay active.
            case Blocker.Disabled: button.Enabled = false; break;
            case Blocker.CoveredByImage:
                // Created after the panel, so it lies above the button. 50 by 50 is enough because
                // it is centred on the clicked point.
                stage.Rect("Cover", new Vector2(640, 360), new Vector2(50, 50)).AddComponent<UIImage>();
                break;
            case Blocker.CoveredByLaterCanvas:
                var top = e.CreateObject("Top").AddComponent<Canvas>();
                top.SortingOrder = 1;
                // Without a UIRect the image fills its whole canvas, and the higher sorting order
                // places that canvas over the button's.
                e.CreateObject("Shade", top.Transform).AddComponent<UIImage>();
                break;
        }
        e.Input.Click(640, 360);
        stage.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void NonInteractableButtonStillCoversTheOneBelow()
    {
        using var stage = new UiStage();
        // Spans 490 to 790 across, so the later click at 520 lands on this button but misses the
        // smaller one above it.
        var (_, below) = stage.Button("Below", new Vector2(640, 360), new Vector2(300, 300));
        var (above, aboveProbe) = stage.Button("Above", new Vector2(640, 360));
        above.Interactable = false;

        stage.Engine.Input.Click(640, 360);
        stage.Step();
        Assert.Empty(below.Calls);
        Assert.Empty(aboveProbe.Calls);

        // Outside the upper one, the lower one takes it.
        stage.Engine.Input.Click(520, 360);
        stage.Step();
        Assert.Equal(["down", "up", "click"], below.Calls);
    }

    [Fact]
    public void LabelOnAButtonDoesNotStealItsClickButAnImageChildPassesItUp()
    {
        using var stage = new UiStage();
        var (button, probe) = stage.Button("Button", new Vector2(640, 360));
        stage.Engine.CreateObject("Label", button.Transform).AddComponent<UIText>().Text = "Go";
        // The icon has no size of its own, so it fills the button and takes the hit. The click
        // must then travel up to the parent that can handle it.
        stage.Engine.CreateObject("Icon", button.Transform).AddComponent<UIImage>();

        stage.Engine.Input.Click(640, 360);
        stage.Step();
        Assert.Equal(["down", "up", "click"], probe.Calls);
    }

    [Fact]
    public void HoldToWalkReleasesWhereverThePointerGoesUpButClicksOnlyOverTheButton()
    {
        using var stage = new UiStage();
        var (_, probe) = stage.Button("Left", new Vector2(100, 600));
        var input = stage.Engine.Input;

        input.PointerDown(100, 600);
        stage.Step();
        Assert.Equal(["down"], probe.Calls);
        Assert.True(input.Pointer.Held);
        Assert.True(input.Pointer.Down);
        // Five more frames with the pointer held must not repeat "down", and Pointer.Down is true
        // only in the frame of the press.
        stage.Step(5);
        Assert.Equal(["down"], probe.Calls);
        Assert.False(input.Pointer.Down);

        input.PointerMove(400, 300);
        // Released far from the button: it still gets "up", so a held action can end, but no
        // "click".
        input.PointerUp(400, 300);
        stage.Step();
        Assert.Equal(["down", "up"], probe.Calls);
        Assert.True(input.Pointer.Up);
        Assert.False(input.Pointer.Held);
    }

    [Fact]
    public void ButtonShowsItsStateOnItsImage()
    {
        using var stage = new UiStage();
        var (button, _) = stage.Button("B", new Vector2(640, 360));
        var image = button.GetComponent<UIImage>()!;
        image.Color = new Color(1, 0, 0);

        stage.Engine.Input.PointerDown(640, 360);
        stage.Step();
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        // The state colour is multiplied into DrawColor while the image's own Color stays as set.
        // Comparing with the button's PressedColor keeps the test independent of the default
        // colours.
        Assert.Equal(new Color(1, 0, 0) * button.PressedColor, image.DrawColor);

        stage.Engine.Input.PointerUp(640, 360);
        // Set before the step that delivers the release, so the button goes from pressed straight
        // to disabled.
        button.Interactable = false;
        stage.Step();
        Assert.Equal(ButtonVisualState.Disabled, button.State);
        Assert.Equal(new Color(1, 0, 0) * button.DisabledColor, image.DrawColor);
    }

    /// <summary>
    /// Records drag calls in order. The begin entry shows where the press started, the others where
    /// the pointer is now, so a mix-up of the two positions would show.
    /// </summary>
    sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public void OnBeginDrag(PointerEvent e) => Events.Add($"begin {e.PressPosition.X}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEvent e) => Events.Add($"end {e.Position.X}");
    }

    [Fact]
    public void DragReachesTheDragHandlerAndTakesThePressFromAButtonOnIt()
    {
        using var stage = new UiStage();
        var pager = stage.Rect("Pager", new Vector2(640, 360), new Vector2(800, 300));
        pager.AddComponent<UIImage>();
        var log = pager.AddComponent<DragLog>();
        var item = stage.Engine.CreateObject("Item", pager.Transform);
        item.AddComponent<UIRect>().Size = new Vector2(200, 200);
        item.AddComponent<UIImage>();
        // The button sits on the child and the drag handler on its parent, so one press has to
        // find a different receiver for each.
        var button = item.AddComponent<Button>();
        var calls = new List<string>();
        button.Pressed += () => calls.Add("press");
        button.Released += () => calls.Add("release");
        button.Clicked += () => calls.Add("click");
        var input = stage.Engine.Input;

        input.PointerDown(640, 360);
        stage.Step();
        input.PointerMove(645, 360);   // under the threshold: no drag yet
        stage.Step();
        Assert.Empty(log.Events);
        // Now 80 from the press, which starts the drag. Begin and the first drag call arrive in
        // the same step, and begin still reports 640.
        input.PointerMove(560, 360);
        stage.Step();
        input.PointerMove(500, 360);
        input.PointerUp(500, 360);
        stage.Step();

        Assert.Equal(["begin 640", "drag 560", "drag 500", "end 500"], log.Events);
        // The button hears of the release even though the drag took over, so it is not left held
        // down.
        Assert.Equal(["press", "release"], calls);   // the drag cancelled the click
    }

    [Fact]
    public void DragAreaReportsItsOffset()
    {
        using var stage = new UiStage();
        // The area has no image, so this also shows that a DragArea can be hit without a graphic.
        var area = stage.Rect("Area", new Vector2(640, 360), new Vector2(1280, 720)).AddComponent<DragArea>();
        var ended = Vector2.Zero;
        // Measured from the press, not from the last move: (600,320) minus (700,300) gives
        // (-100,20).
        area.DragEnded += e => ended = e.Position - e.PressPosition;
        var input = stage.Engine.Input;
        input.PointerDown(700, 300);
        // Queued together with the press, so a single step has to handle both and already report
        // the drag.
        input.PointerMove(650, 310);
        stage.Step();
        Assert.True(area.IsDragging);
        Assert.Equal(new Vector2(-50, 10), area.DragOffset);
        input.PointerUp(600, 320);
        stage.Step();
        Assert.False(area.IsDragging);
        Assert.Equal(new Vector2(-100, 20), ended);
    }

    [Fact]
    public void PointerStateIsReadableByCodeAnywhereOnScreen()
    {
        using var stage = new UiStage();
        var input = stage.Engine.Input;
        input.Click(10, 20);
        stage.Step();
        // Press and release fell into the same frame, so both edges are set while Held is false.
        // The next step clears them.
        Assert.True(input.Pointer.Down && input.Pointer.Up && !input.Pointer.Held);
        Assert.Equal(new Vector2(10, 20), input.Pointer.Position);
        stage.Step();
        Assert.False(input.Pointer.Down || input.Pointer.Up);
    }

    [Fact]
    public void AButtonDeactivatedMidPressLetsGoOnceAndGetsNothingMore()
    {
        using var stage = new UiStage();
        var (button, probe) = stage.Button("B", new Vector2(640, 360));
        stage.Engine.Input.PointerDown(640, 360);
        stage.Step();
        // The button vanishes while held. It must get exactly one "up", not a second one when the
        // pointer itself is released, and no "click".
        button.SceneObject.SetActive(false);
        stage.Engine.Input.PointerUp(640, 360);
        stage.Step();
        Assert.Equal(["down", "up"], probe.Calls);
        Assert.False(button.IsHeld);
    }
}

public sealed class MaskTests
{
    [Fact]
    public void MaskHidesAndShieldsWhatLiesOutsideIt()
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        // The panel covers 440 to 840 across and 260 to 460 down; the positions and clicks below
        // are chosen around its right edge.
        var panel = stage.Rect("Panel", new Vector2(640, 360), new Vector2(400, 200));
        panel.AddComponent<UIMask>();
        panel.AddComponent<UIImage>();
        Button Page(string name, float x)
        {
            var o = e.CreateObject(name, panel.Transform);
            o.AddComponent<UIRect>().Size = new Vector2(200, 200);
            // The offset is from the panel's centre at x = 640, so a page at 200 is centred on 840
            // and spans 740 to 940.
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            o.AddComponent<UIImage>();
            return o.AddComponent<Button>();
        }
        var inside = Page("Inside", 0);
        var half = Page("Half", 200);    // 640..840 on screen: half under the panel's right edge
        var outside = Page("Outside", 500);
        var clicks = new List<string>();
        // Each pass of foreach has its own b, so every handler adds the name of its own button.
        foreach (var b in new[] { inside, half, outside }) b.Clicked += () => clicks.Add(b.Name);

        e.UI.Refresh();
        var drawn = e.UI.DrawList.Select(d => d.Graphic.Name).ToList();
        // A page wholly outside the mask is dropped from the draw list, while one that is partly
        // visible stays in and is clipped.
        Assert.Equal(["Panel", "Inside", "Half"], drawn);
        // The mask does not clip the image on its own object; only what lies below it gets the
        // panel's bounds as its clip.
        Assert.Null(e.UI.DrawList[0].Clip);
        Assert.Equal(new UIBounds(440, 260, 400, 200), e.UI.DrawList[1].Clip);

        e.Input.Click(800, 360);    // the visible half
        e.Input.Click(900, 360);    // the hidden half: outside the panel, nothing there
        e.Input.Click(1140, 360);   // where the hidden page would be
        stage.Step();
        // All three clicks are delivered in one step. Only 800 is both on a page and inside the
        // panel, since 900 and 1140 are past its edge at 840.
        Assert.Equal(["Half"], clicks);
    }
}
