using System.Numerics;

namespace Tovasko.Runtime.UI;

/// The root of a screen-space UI. Its object covers the whole virtual screen; the rectangles
/// below it are laid out in reference pixels and scaled to the screen (with the fixed 1280×720
/// virtual screen and the default reference the scale is 1). Canvases draw in `SortingOrder`
/// (higher on top, and first to take the pointer); ties keep the order they were enabled in.
/// A canvas inside another canvas's tree is a root of its own: it covers the screen as well.
public sealed class Canvas : Component
{
    public float ReferenceWidth = UILayout.ReferenceWidth;
    public float ReferenceHeight = UILayout.ReferenceHeight;

    /// 0 scales by the width ratio, 1 by the height ratio, between them a blend of the two.
    public float MatchWidthOrHeight = 0.5f;

    public int SortingOrder;

    [NotCloned] internal int Sequence;

    /// Screen pixels per reference pixel.
    public float ScaleFactor
    {
        get
        {
            var screen = UILayout.ScreenSize;
            if (ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1;
            var logW = MathF.Log2(screen.X / ReferenceWidth);
            var logH = MathF.Log2(screen.Y / ReferenceHeight);
            var t = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return MathF.Pow(2, logW + (logH - logW) * t);
        }
    }

    /// The canvas's own size in reference pixels.
    public Vector2 Size => UILayout.ScreenSize / ScaleFactor;

    protected override void OnEnable() => Engine.UI.Register(this);

    protected override void OnDisable() => Engine.UI.Unregister(this);
}
