using System.Numerics;

namespace Tovasko.Runtime.UI;

/// Where a UI element sits inside its parent's rectangle, in reference pixels with y up (like the
/// world; anchor and pivot (0, 0) are the bottom-left corner, (1, 1) the top-right):
/// - the anchors mark a point or a region of the parent (fractions of its rectangle);
/// - the element's size is the anchor region's size plus `Size`, so with both anchors at one point
///   `Size` is the size, and with anchors spread to the parent's corners `Size` (0, 0) fills it;
/// - the pivot (a fraction of the element) sits `AnchoredPosition` away from the anchor point.
/// `AnchoredPosition` is the object's `Transform.LocalPosition` x and y, so moving the transform
/// (from code, tweens or level data) moves the element. The local scale scales the element and
/// its children about the pivot. An object below a canvas without a UIRect fills its parent.
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// Puts both anchors on one point of the parent.
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// Anchors at the parent's corners with no margin: the element covers its parent.
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// The element's width and height in its own reference pixels (before scale).
    public Vector2 RectSize => UILayout.Compute(SceneObject) is { } f ? f.Size : Size;

    public float Width => RectSize.X;
    public float Height => RectSize.Y;

    /// Where the element is on the virtual screen; null when it is under no canvas.
    public UIBounds? ScreenBounds => UILayout.Compute(SceneObject)?.Bounds;
}
