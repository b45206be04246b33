using System.Numerics;

namespace Tovasko.Runtime.UI;

/// Keyboard and pad focus over the buttons on screen. Up, Down, Left and Right move it to the
/// nearest focusable button that way; Confirm presses the focused button (its click comes on
/// release); Back is an ordinary control that screens give to their close or back button. The
/// first focus goes to a button marked `FocusFirst`, else to the top-left one. A pointer move
/// hides the highlight; the next direction or Confirm only shows it again, so a player never
/// presses a button they cannot see marked.
public sealed class FocusNavigator
{
    public const string Up = "Up", Down = "Down", Left = "Left", Right = "Right", Confirm = "Confirm", Back = "Back";

    const float SidewaysWeight = 2;

    readonly List<Button> _candidates = [];
    Button? _focused;
    Button? _confirming;

    /// The focused button, shown or not; null when no focusable button is on screen.
    public Button? Focused => _focused.Alive() ? _focused : null;

    /// The highlight shows: keys and pad show it, the pointer hides it.
    public bool Visible { get; private set; } = true;

    /// Focusable, interactable buttons on screen where a click could reach them, as of the last update.
    public IReadOnlyList<Button> Candidates => _candidates;

    /// Moves the focus to `button` (a screen that knows its main action better than the layout).
    public void Set(Button? button)
    {
        if (_focused.Alive()) _focused.Focused = false;
        _focused = button;
        if (button is not null) button.Focused = Visible;
    }

    internal void PointerMoved()
    {
        if (!Visible) return;
        Visible = false;
        if (_focused.Alive()) _focused.Focused = false;
    }

    /// Once a frame, after the controls of the frame are in and the UI was refreshed.
    internal void Update(IReadOnlyList<Button> visible, Func<Button, bool> reachable, Func<string, bool> wentDown, Func<string, bool> held)
    {
        _candidates.Clear();
        for (var i = 0; i < visible.Count; i++)
        {
            var b = visible[i];
            if (b.Focusable && b.CanAct && reachable(b)) _candidates.Add(b);
        }
        if (_focused is not null && !_candidates.Contains(_focused)) Set(FirstOf(_candidates));
        else if (_focused is null && _candidates.Count > 0) Set(FirstOf(_candidates));

        var moved = false;
        foreach (var (control, way) in Ways)
        {
            if (!wentDown(control)) continue;
            if (!Visible)
            {
                Show();
                break;
            }
            if (!moved && Focused is { } from && Nearest(from, way) is { } to)
            {
                Set(to);
                moved = true;
            }
        }
        if (wentDown(Confirm) && Focused is { } f)
        {
            if (!Visible) Show();
            else if (f.ControlDown()) _confirming = f;
        }
        // Released in this frame or a later one: a tap within one frame clicks at once.
        if (_confirming is not null && !held(Confirm))
        {
            var b = _confirming;
            _confirming = null;
            if (b.Alive()) b.ControlUp();
        }
    }

    static readonly (string Control, Vector2 Way)[] Ways =
        [(Up, new Vector2(0, -1)), (Down, new Vector2(0, 1)), (Left, new Vector2(-1, 0)), (Right, new Vector2(1, 0))];

    void Show()
    {
        Visible = true;
        if (_focused.Alive()) _focused.Focused = true;
    }

    // Edge to edge: the gap along the way asked, plus twice the sideways gap (none where the two
    // overlap across the way), so Down goes to the next row's button under this one rather than
    // to one straight below but further down; equal gaps go to the nearer centre.
    Button? Nearest(Button from, Vector2 way)
    {
        if (Bounds(from) is not { } f) return null;
        Button? best = null;
        var bestScore = float.MaxValue;
        var bestCentre = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from || Bounds(b) is not { } c) continue;
            var d = c.Center - f.Center;
            var vertical = way.Y != 0;
            // Only what lies past this button's far edge is that way.
            var beyond = vertical
                ? (way.Y > 0 ? c.Center.Y > f.Bottom - 1 : c.Center.Y < f.Y + 1)
                : (way.X > 0 ? c.Center.X > f.Right - 1 : c.Center.X < f.X + 1);
            if (!beyond) continue;
            var along = vertical
                ? (way.Y > 0 ? c.Y - f.Bottom : f.Y - c.Bottom)
                : (way.X > 0 ? c.X - f.Right : f.X - c.Right);
            var sideways = vertical
                ? MathF.Max(f.X, c.X) - MathF.Min(f.Right, c.Right)
                : MathF.Max(f.Y, c.Y) - MathF.Min(f.Bottom, c.Bottom);
            var score = MathF.Max(along, 0) + SidewaysWeight * MathF.Max(sideways, 0);
            var centre = d.LengthSquared();
            if (score < bestScore - 0.5f || (MathF.Abs(score - bestScore) <= 0.5f && centre < bestCentre))
            {
                bestScore = score;
                bestCentre = centre;
                best = b;
            }
        }
        return best;
    }

    static Button? FirstOf(List<Button> buttons)
    {
        Button? first = null;
        foreach (var b in buttons)
            if (b.FocusFirst) return b;
        var top = float.MaxValue;
        var left = float.MaxValue;
        foreach (var b in buttons)
        {
            if (Center(b) is not { } c) continue;
            // Reading order: rows of about a button's height, then left to right.
            if (c.Y < top - 8 || (MathF.Abs(c.Y - top) <= 8 && c.X < left))
            {
                first = b;
                top = c.Y;
                left = c.X;
            }
        }
        return first;
    }

    static Vector2? Center(Button b) => Bounds(b)?.Center;

    static UIBounds? Bounds(Button b) => b.GetComponent<UIRect>()?.ScreenBounds;
}
