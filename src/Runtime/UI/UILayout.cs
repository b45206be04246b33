using System.Numerics;

namespace Tovasko.Runtime.UI;

/// The placement of one UI element: its local frame (origin at its pivot, y up, reference
/// pixels) and how that frame maps onto the screen. `Roll` is the turn in the screen's plane
/// (degrees, counter-clockwise), summed down the tree; the backend turns pictures by it about
/// their pivot, but rectangles, children and hit tests stay upright.
public readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, Vector2 Min, Vector2 Size, float Roll = 0)
{
    /// The pivot on the virtual screen (top-left origin, y down).
    public Vector2 ScreenPivot => new(Origin.X, UILayout.ScreenSize.Y - Origin.Y);

    /// The frame's rectangle on the virtual screen (top-left origin, y down).
    public UIBounds Bounds
    {
        get
        {
            var x0 = Origin.X + Scale.X * Min.X;
            var x1 = x0 + Scale.X * Size.X;
            var y0 = Origin.Y + Scale.Y * Min.Y;
            var y1 = y0 + Scale.Y * Size.Y;
            var left = MathF.Min(x0, x1);
            var top = UILayout.ScreenSize.Y - MathF.Max(y0, y1);
            return new UIBounds(left, top, MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }
}

/// Rectangle layout: anchors, pivots and sizes down from a canvas to the screen.
public static class UILayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// The virtual screen every canvas covers.
    public static Vector2 ScreenSize { get; } = new(1280, 720);

    /// The frame of the object, or null when no canvas is above it (or it is itself a canvas: then
    /// the whole screen).
    public static UIFrame? Compute(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas) return CanvasFrame(canvas);
        var parent = obj.Transform.Parent;
        if (parent is null) return null;
        if (Compute(parent.SceneObject) is not { } p) return null;
        return ChildFrame(p, obj);
    }

    public static UIFrame CanvasFrame(Canvas canvas)
    {
        var s = canvas.ScaleFactor;
        var size = ScreenSize / s;
        return new UIFrame(ScreenSize / 2, new Vector2(s, s), -size / 2, size);
    }

    /// The frame of `obj` inside its parent's frame `p`.
    public static UIFrame ChildFrame(in UIFrame p, SceneObject obj)
    {
        var rect = obj.GetComponent<UIRect>();
        Vector2 anchorMin, anchorMax, pivot, sizeDelta;
        if (rect is null)
        {
            (anchorMin, anchorMax, pivot, sizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero);
        }
        else
        {
            (anchorMin, anchorMax, pivot, sizeDelta) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size);
        }
        var t = obj.Transform;
        var local = t.LocalPosition;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var roll = p.Roll;
        if (t.LocalRotation != Quaternion.Identity)
        {
            var (turn, flat) = Flatten(t.LocalRotation);
            scale *= flat;
            roll += turn;
        }
        var size = (anchorMax - anchorMin) * p.Size + sizeDelta;
        var anchorPoint = p.Min + p.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var pivotInParent = anchorPoint + new Vector2(local.X, local.Y);
        return new UIFrame(p.Origin + p.Scale * pivotInParent, p.Scale * scale, -pivot * size, size, roll);
    }

    /// A rotation seen on the flat screen: a turn in the plane (kept within ±90°) and what is left
    /// of each axis, so a yaw of 180° mirrors x and a half-done spin about y narrows the element.
    static (float TurnDegrees, Vector2 Scale) Flatten(Quaternion q)
    {
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        var sx = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
        var turn = sx < 1e-6f ? 0 : MathF.Atan2(ax.Y, ax.X);
        if (MathF.Abs(turn) > MathF.PI / 2 + 1e-5f)
        {
            turn -= MathF.CopySign(MathF.PI, turn);
            sx = -sx;
        }
        var (sin, cos) = MathF.SinCos(-turn);
        var sy = sin * ay.X + cos * ay.Y;
        return (turn * 180 / MathF.PI, new Vector2(sx, sy));
    }

    /// A screen point (top-left origin, y down) in the frame's local coordinates (pivot origin, y up).
    public static Vector2 ScreenToLocal(in UIFrame frame, Vector2 screen)
    {
        var up = new Vector2(screen.X, ScreenSize.Y - screen.Y);
        return new Vector2(
            frame.Scale.X == 0 ? 0 : (up.X - frame.Origin.X) / frame.Scale.X,
            frame.Scale.Y == 0 ? 0 : (up.Y - frame.Origin.Y) / frame.Scale.Y);
    }
}
