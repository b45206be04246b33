namespace Tovasko.Runtime.Input;

/// Feeds the input module at the start of each frame (a script, a test driver).
public interface IInputSource
{
    /// `frame` counts from 0 at the engine's first frame.
    void Poll(InputSystem input, int frame);
}
