namespace Tovasko.Runtime.Tweens;

/// What a tween does when it reaches its end. A looping tween never completes; stop it.
public enum TweenLoop
{
    None,
    /// Jumps back to the start and runs again.
    Restart,
    /// Runs back to the start, then forward again.
    PingPong,
}
