namespace Tovasko.Runtime.Input;

/// Keyboard keys by the names the mapping file uses.
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// Gamepad buttons by the names the mapping file uses; A, B, X and Y are the face buttons by
/// position (A at the bottom). The left stick counts as four buttons, pushed past the map's
/// threshold.
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
}
