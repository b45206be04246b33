using System.Numerics;

namespace Tovasko.Runtime.Input;

/// Hears the input module's events in the order it delivers them, with the engine frame
/// (counted from 0) they were delivered in.
public interface IInputRecorder
{
    /// A named control went down or up, by any key, pad button, script or test.
    void Control(int frame, string control, bool down);

    /// A pointer event; `Place` is the pointer's first known position, no move of the player's.
    void Pointer(int frame, InputScript.Verb verb, Vector2 position);

    /// A key taken while a key was being chosen for a control (it pressed no control).
    void KeyCaptured(int frame, Key key);
}
