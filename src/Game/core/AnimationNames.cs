namespace Tovasko.Game.Core;

/// Parameters and states of the animation controllers, set or played by name.
public static class AnimationNames
{
    // The player.
    /// Trigger: ground jump.
    public const string Jump = "Jump";
    /// Bool: a direction button is held.
    public const string Run = "Run";
    /// Bool: set on death.
    public const string IsDead = "IsDead";
    /// State: wall contact, dialogue. Also the rat's and the printer turret's bool.
    public const string Idle = "Idle";
    public const string PlayerTakingDamage = "PlayerTakingDamage";
    /// The spelling is the controller's state name and must stay.
    public const string PlayerResurraction = "PlayerResurraction";

    // Overlays and cards.
    /// State of the HUD damage overlay.
    public const string DamageEffect = "DamageEffect";
    /// State of the level and menu overlays: covers the screen before a scene change.
    public const string ZeroToOne = "ZeroToOne";
    /// State of the menu overlay: uncovers the screen at scene start.
    public const string OneToZero = "OneToZero";
    /// State of a level's front page.
    public const string FrontPage = "FrontPage";
    /// Bool of the title card: it leaves.
    public const string StartLevel = "StartLevel";

    // Level things.
    /// Bool of the lift.
    public const string Open = "Open";
    /// Bool of a virus enemy.
    public const string MaskOn = "MaskOn";
    /// Bool of the medical team.
    public const string Pick = "Pick";
    /// Bool of the printer turret.
    public const string Reload = "Reload";
    public const string PressurePlatePressed = "PressurePlatePressed";
    public const string PressurePlateReleased = "PressurePlateReleased";
    public const string NewGateOpen = "NewGateOpen";
    public const string NewGateClose = "NewGateClose";
    /// States of the disco ball, one per crack.
    public const string DamageOne = "DamageOne";
    public const string DamageTwo = "DamageTwo";
    public const string DamageThree = "DamageThree";
    /// State of the DJ boss.
    public const string BossGoingUp = "BossGoingUp";
    /// Float of a robot prop.
    public const string Offset = "Offset";
}
