using System.Numerics;

namespace Tovasko.Runtime.UI;

public enum LayoutDirection
{
    Horizontal,
    Vertical,
}

/// Lines up the active children that have a UIRect, in child order: left to right (centred
/// vertically) or top to bottom (centred horizontally), `Spacing` apart, inside the padding. It
/// sets their anchors and positions before each layout pass, so lists filled at run time (a
/// feed's entries) need no placing by hand. With `ResizeToContent` the group's own size along
/// the line becomes the length of the row.
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction = LayoutDirection.Horizontal;
    public float Spacing;
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;
    public bool ResizeToContent;

    protected override void OnEnable() => Engine.UI.Register(this);

    protected override void OnDisable() => Engine.UI.Unregister(this);

    /// Places the children now (the UI does this before it draws or hit-tests).
    public void Arrange()
    {
        var horizontal = Direction == LayoutDirection.Horizontal;
        var at = horizontal ? PaddingLeft : PaddingTop;
        var placed = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroying || child.GetComponent<UIRect>() is not { } r) continue;
            if (placed++ > 0) at += Spacing;
            var size = r.Size;
            if (horizontal)
            {
                r.SetAnchor(new Vector2(0, 0.5f));
                r.AnchoredPosition = new Vector2(at + r.Pivot.X * size.X, (r.Pivot.Y - 0.5f) * size.Y + (PaddingBottom - PaddingTop) / 2);
                at += size.X;
            }
            else
            {
                r.SetAnchor(new Vector2(0.5f, 1));
                r.AnchoredPosition = new Vector2((r.Pivot.X - 0.5f) * size.X + (PaddingLeft - PaddingRight) / 2, -at - (1 - r.Pivot.Y) * size.Y);
                at += size.Y;
            }
        }
        if (ResizeToContent && GetComponent<UIRect>() is { } own)
        {
            var length = at + (horizontal ? PaddingRight : PaddingBottom);
            own.Size = horizontal ? own.Size with { X = length } : own.Size with { Y = length };
        }
    }
}
