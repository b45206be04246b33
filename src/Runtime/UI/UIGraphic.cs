using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.UI;

/// Something drawn on a canvas: an image or a text label. An enabled graphic with
/// `RaycastTarget` takes the pointer over its rectangle, so it covers whatever is below it.
public abstract class UIGraphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// Tint and sprite of the button state this graphic shows; set by the UI each frame.
    [NotCloned] internal Color StateTint = Color.White;
    [NotCloned] internal Sprite? StateSprite;

    /// The colour the backend draws: `Color` times the tint of the owning button's state.
    public Color DrawColor => Color * StateTint;

    /// Where it is on the virtual screen; null when it is under no canvas.
    public UIBounds? ScreenBounds => UILayout.Compute(SceneObject)?.Bounds;
}

/// A sprite stretched over its rectangle, tinted by `Color` (alpha included). Without a sprite it
/// draws a plain rectangle of the colour.
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite;

    /// Keeps the sprite's proportions inside the rectangle, centred.
    public bool PreserveAspect;

    /// The sprite the backend draws (a button state's sprite may stand in for it).
    public Sprite? DrawSprite => StateSprite ?? Sprite;
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// A text label drawn inside its rectangle. Labels do not take the pointer unless asked to, so a
/// caption laid over a button never steals its clicks.
public sealed class UIText : UIGraphic
{
    public string Text = "";
    public int FontSize = 24;
    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// Breaks lines at spaces to fit the width; otherwise lines run past the edge.
    public bool Wrap = true;

    /// Space between lines as a multiple of the font size.
    public float LineSpacing = 1.2f;

    /// A dark edge around the letters, in screen pixels, so text reads on any backdrop; 0 draws none.
    public float Outline;
    public Color OutlineColor = Color.FromBytes(0x1a, 0x1c, 0x2c);

    public UIText() => RaycastTarget = false;
}
