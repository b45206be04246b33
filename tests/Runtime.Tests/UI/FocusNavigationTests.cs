/*
 * Checks that directions and Confirm drive a menu through Input.Focus. Menu builds six buttons
 * with a probe each and runs one frame, after which the first button has the focus. Input calls
 * only queue events, so each test must call Step before it reads the focus or a probe's Calls.
 * Controls are sent by name through Tap, Press and Release, and the last test sends real keys and
 * pad buttons instead.
 */
using System.Numerics;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

/// Menus by keyboard and pad: focus moves to the nearest button that way, Confirm presses it.
public sealed class FocusNavigationTests
{
    //   A(340,200)   B(640,200)   C(940,200)
    //        D(490,400)      E(790,400)
    //                F(640,600)
    static (UiStage Stage, Dictionary<string, Button> Buttons, Dictionary<string, Probe> Probes) Menu()
    {
        var stage = new UiStage();
        var buttons = new Dictionary<string, Button>();
        var probes = new Dictionary<string, Probe>();
        foreach (var (name, x, y) in new[] { ("A", 340, 200), ("B", 640, 200), ("C", 940, 200), ("D", 490, 400), ("E", 790, 400), ("F", 640, 600) })
        {
            var (b, p) = stage.Button(name, new Vector2(x, y));
            buttons[name] = b;
            probes[name] = p;
        }
        _ = stage.Engine.Input;
        // The first focus is chosen in this frame; the test row without taps reads it straight
        // afterwards.
        stage.Step();
        return (stage, buttons, probes);
    }

    /// <summary>
    /// Gives null when no button has the focus, so a comparison with a name then fails instead of
    /// throwing.
    /// </summary>
    static string? Focused(UiStage s) => s.Engine.Input.Focus.Focused?.SceneObject.Name;

    static void Tap(UiStage s, string control)
    {
        // One frame per tap, so "Right Right" is two separate moves.
        s.Engine.Input.Tap(control);
        s.Step();
    }

    /// <summary>
    /// Nearest is not plain distance: from A, D is 250 away and B 300, yet Right goes to B, so an
    /// offset across the direction counts against a button. "Down Down Up Up" meets two ties on the
    /// way back, D against E and then A against B, and the left one wins both.
    /// </summary>
    [Theory]
    [InlineData("", "A")]                           // reading order: the top-left button first
    [InlineData("Right", "B")]
    [InlineData("Right Right Right", "C")]          // no button further right: it stays
    [InlineData("Down", "D")]
    [InlineData("Right Down", "D")]                 // D and E are as near; the left one wins the tie
    [InlineData("Right Right Down", "E")]
    [InlineData("Down Down", "F")]
    [InlineData("Down Down Up Up", "A")]
    [InlineData("Down Right", "E")]
    [InlineData("Left Up", "A")]                    // nothing that way: no move
    public void Directions_move_to_the_nearest_button_that_way(string taps, string expected)
    {
        var (stage, _, _) = Menu();
        // A deconstructed tuple cannot be declared with using, so this extra variable is what
        // disposes the stage when the test ends.
        using var _ = stage;
        // Splitting an empty string yields one empty entry; without the option it would be tapped
        // as a control.
        foreach (var t in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(stage, t);
        Assert.Equal(expected, Focused(stage));
    }

    [Fact]
    public void Confirm_presses_the_focused_button_and_clicks_it_on_release()
    {
        var (stage, _, probes) = Menu();
        using var _ = stage;
        Tap(stage, "Right");
        // Press and Release are sent in separate frames to show that "down" comes at once, while
        // "up" and "click" wait for the release.
        stage.Engine.Input.Press("Confirm");
        stage.Step();
        Assert.Equal(["down"], probes["B"].Calls);
        stage.Engine.Input.Release("Confirm");
        stage.Step();
        Assert.Equal(["down", "up", "click"], probes["B"].Calls);
        Assert.Empty(probes["A"].Calls);
    }

    [Fact]
    public void Skipped_are_buttons_marked_unfocusable_not_interactable_or_under_an_overlay_and_a_marked_one_goes_first()
    {
        var (stage, buttons, _) = Menu();
        using var _ = stage;
        buttons["A"].Focusable = false;
        buttons["B"].Interactable = false;
        // A and B are both ruled out, which leaves C as the first button in reading order.
        stage.Step(2);
        Assert.Equal("C", Focused(stage));

        // A prompt over the menu: its button takes the focus and the ones below are out of reach.
        var cover = stage.Rect("Cover", new Vector2(640, 360), new Vector2(1280, 720));
        cover.AddComponent<UIImage>();
        var (ok, okProbe) = stage.Button("Ok", new Vector2(400, 500));
        var (close, _) = stage.Button("Close", new Vector2(800, 500));
        // Ok lies further left on the same row and would come first in reading order, so focus on
        // Close can only come from this flag.
        close.FocusFirst = true;
        stage.Step();
        Assert.Equal("Close", Focused(stage));
        // F at (640,600) lies below Close but is under the cover, so Down finds nothing and the
        // focus stays.
        Tap(stage, "Down");
        Assert.Equal("Close", Focused(stage));
        Tap(stage, "Left");
        Tap(stage, "Confirm");
        Assert.Equal(["down", "up", "click"], okProbe.Calls);

        stage.Engine.Destroy(cover);
        stage.Engine.Destroy(ok.SceneObject);
        stage.Engine.Destroy(close.SceneObject);
        stage.Step(2);
        Assert.Equal("C", Focused(stage));
    }

    [Fact]
    public void A_pointer_move_hides_the_highlight_and_the_next_key_only_shows_it_again()
    {
        var (stage, _, probes) = Menu();
        using var _ = stage;
        Tap(stage, "Right");
        Assert.True(stage.Engine.Input.Focus.Visible);

        // Neither point is on a button; the movement alone hides the highlight.
        stage.Engine.Input.PointerMove(10, 10);
        stage.Step();
        stage.Engine.Input.PointerMove(20, 700);
        stage.Step();
        Assert.False(stage.Engine.Input.Focus.Visible);

        Tap(stage, "Confirm");                           // shows, presses nothing
        Assert.True(stage.Engine.Input.Focus.Visible);
        Assert.Equal("B", Focused(stage));
        Assert.Empty(probes["B"].Calls);
        // With the highlight back, keys act again, and the move starts from B because the focus
        // was kept while hidden.
        Tap(stage, "Right");
        Assert.Equal("C", Focused(stage));
    }

    [Fact]
    public void Menu_keys_and_pad_buttons_reach_the_focus()
    {
        var (stage, _, probes) = Menu();
        using var _ = stage;
        var input = stage.Engine.Input;
        // Down and up arrive in the same frame and must still count as one move: A to D here, then
        // D to E with the pad.
        input.KeyDown(Key.Down); input.KeyUp(Key.Down); stage.Step();
        input.PadDown(PadButton.DpadRight); input.PadUp(PadButton.DpadRight); stage.Step();
        Assert.Equal("E", Focused(stage));
        input.KeyDown(Key.Enter); stage.Step(); input.KeyUp(Key.Enter); stage.Step();
        Assert.Equal(["down", "up", "click"], probes["E"].Calls);
    }
}
