using System.Numerics;

namespace Tovasko.Runtime.UI;

/// One graphic to draw, with its place on the screen and the mask rectangle it must stay inside
/// (null: none); the list is in drawing order.
public readonly record struct UIDrawItem(UIGraphic Graphic, UIFrame Frame, UIBounds Bounds, UIBounds? Clip = null);

/// The enabled canvases and buttons, and a snapshot of what is on screen: graphics in drawing
/// order (canvas by canvas, parents before children, later siblings on top) and the rectangles
/// that take the pointer. The input module asks it what lies under the pointer; the backend
/// draws its list.
public sealed class UISystem : IEngineModule
{
    readonly Engine _engine;
    readonly List<Canvas> _canvases = [];
    readonly List<Canvas> _sorted = [];
    readonly List<Button> _buttons = [];
    readonly List<Button> _visibleButtons = [];
    readonly List<LayoutGroup> _layouts = [];
    readonly List<UIDrawItem> _draw = [];
    readonly List<(SceneObject Obj, UIBounds Bounds)> _targets = [];
    int _sequence;

    public UISystem(Engine engine) => _engine = engine;

    /// Enabled buttons on active objects, in the order they were enabled.
    public IReadOnlyList<Button> Buttons => _buttons;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// A button's click actions ran (pointer, key, pad or code), after them.
    public event Action<Button>? ButtonClicked;

    internal void ReportClick(Button button) => ButtonClicked?.Invoke(button);

    /// Buttons drawn on screen as of the last refresh, in drawing order.
    public IReadOnlyList<Button> VisibleButtons => _visibleButtons;

    /// Graphics to draw this frame, refreshed by `Refresh`.
    public IReadOnlyList<UIDrawItem> DrawList => _draw;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void Unregister(Button button) => _buttons.Remove(button);

    internal void Register(LayoutGroup layout)
    {
        if (!_layouts.Contains(layout)) _layouts.Add(layout);
    }

    internal void Unregister(LayoutGroup layout) => _layouts.Remove(layout);

    /// Rebuilds the snapshot from the objects as they are now.
    public void Refresh()
    {
        _draw.Clear();
        _targets.Clear();
        _visibleButtons.Clear();
        _sorted.Clear();
        for (var i = 0; i < _layouts.Count; i++) _layouts[i].Arrange();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            // Insertion keeps equal orders in enable order and allocates nothing.
            var i = _sorted.Count;
            while (i > 0 && (_sorted[i - 1].SortingOrder > c.SortingOrder ||
                             _sorted[i - 1].SortingOrder == c.SortingOrder && _sorted[i - 1].Sequence > c.Sequence)) i--;
            _sorted.Insert(i, c);
        }
        foreach (var canvas in _sorted)
            Walk(canvas.SceneObject, UILayout.CanvasFrame(canvas), null);
        foreach (var b in _visibleButtons) b.ApplyState();
    }

    void Walk(SceneObject obj, in UIFrame frame, UIBounds? clip)
    {
        var bounds = frame.Bounds;
        // Wholly masked away: neither drawn nor hit, though its children may still show.
        var hidden = clip is { } c0 && bounds.Intersect(c0).IsEmpty && bounds.Width > 0 && bounds.Height > 0;
        var target = false;
        var masks = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroying || !c.IsActiveAndEnabled) continue;
            if (c is UIGraphic g)
            {
                g.StateTint = Color.White;
                g.StateSprite = null;
                if (!hidden) _draw.Add(new UIDrawItem(g, frame, bounds, clip));
                if (g.RaycastTarget) target = true;
            }
            if (c is IPointerHandler) target = true;
            if (c is Button b) _visibleButtons.Add(b);
            if (c is UIMask) masks = true;
        }
        if (target && !hidden) _targets.Add((obj, clip is { } c1 ? bounds.Intersect(c1) : bounds));
        if (masks) clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroying || child.GetComponent<Canvas>() is not null) continue;
            Walk(child, UILayout.ChildFrame(frame, child), clip);
        }
    }

    /// The topmost object under the screen point that takes the pointer, from the last refresh.
    public SceneObject? TopmostAt(Vector2 screen)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Bounds.Contains(screen)) return _targets[i].Obj;
        return null;
    }

    /// The first object from `hit` up to its canvas with an enabled component of type T.
    public static SceneObject? HandlerObject<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            if (FirstEnabled<T>(o) is not null) return o;
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    public static T? FirstEnabled<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsActiveAndEnabled && !components[i].IsDestroying) return t;
        return null;
    }
}
