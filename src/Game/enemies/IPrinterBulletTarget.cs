namespace Tovasko.Game.Enemies;

/// What a printer bullet needs of the disco ball it strikes (a collider tagged "DiscoBall"):
/// its hit points, and the two calls that follow a hit.
public interface IPrinterBulletTarget
{
    /// The ball's hit points, named as its own field.
    int health { get; set; }

    /// Releases the next enemy and mask.
    void DropEnemy();

    /// Shows the damage state for the current health; breaks the ball at 0.
    void UpdateAnimation();
}
