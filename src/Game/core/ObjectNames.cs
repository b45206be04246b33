namespace Tovasko.Game.Core;

/// Scene objects found by their exact name (the first active one wins).
public static class ObjectNames
{
    /// Root of the in-level controls and displays.
    public const string Hud = "HUD";
    /// Root of the box-mode controls.
    public const string BoxHud = "BoxHUD";
    /// The controllable box.
    public const string ControlBox = "ControlBox";
    /// Root of the dialogue box.
    public const string DialogueParent = "DialogueParent";
}
