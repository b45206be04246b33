using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime.Input;

namespace Tovasko.Runtime.Desktop;

/// Mouse (or first touch), keyboard and the first gamepad, polled before each engine frame and
/// queued on the input module; the pointer goes through the letterbox into virtual pixels.
public sealed class DesktopInput : IDesktopLayer
{
    static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    (Key Key, KeyboardKey Raylib)[] _keys = [];
    readonly bool[] _keyDown = new bool[Enum.GetValues<Key>().Length];
    readonly HashSet<KeyboardKey> _tapped = [];
    readonly bool[] _wentDown = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _padDown = new bool[Enum.GetValues<PadButton>().Length];
    bool _pointerHeld;
    Vector2 _pointer = new(-1, -1);
    bool _padSeen;
    InputSystem? _input;

    static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
    ];

    public void Open(Engine engine)
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name is ['D', var d] && char.IsDigit(d)) name = DigitNames[d - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) list.Add((key, rk));
            else engine.Log.Error($"Key {key} has no keyboard key on this backend; it cannot be mapped.");
        }
        _keys = [.. list];
    }

    /// The key went down since the previous poll, a tap quicker than a frame included; for the
    /// window's own keys (F5, F9) that act before the engine's frame.
    public bool WentDown(Key key) => _wentDown[(int)key];

    public void BeforeFrame(Engine engine, Letterbox letterbox)
    {
        var input = _input ??= engine.Input;
        PollPointer(input, letterbox);
        PollKeys(input);
        PollPad(input);
    }

    const int SettleFrames = 10;
    int _polls;

    void PollPointer(InputSystem input, Letterbox letterbox)
    {
        var touches = Raylib.GetTouchPointCount();
        var window = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var (x, y) = letterbox.WindowToVirtual(window.X, window.Y);
        var p = new Vector2(x, y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;

        if (!_pointerHeld && (pressed || held))
        {
            input.PointerDown(p);
            _pointerHeld = true;
        }
        // The window learns where the cursor rests over its first frames: that is no move of the player's.
        else if (p != _pointer && _polls < SettleFrames) input.PointerPlace(p);
        else if (p != _pointer) input.PointerMove(p);
        _polls++;
        // A click quicker than a frame has both edges in one poll.
        if (_pointerHeld && (released || !held))
        {
            input.PointerUp(p);
            _pointerHeld = false;
        }
        _pointer = p;
    }

    // A key pressed and let go between two polls (a quick tap, or a stall of the frame) shows
    // only in the queue of pressed keys: down and up, in that order, in this frame.
    void PollKeys(InputSystem input)
    {
        _tapped.Clear();
        Array.Clear(_wentDown);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        foreach (var (key, rk) in _keys)
        {
            var down = Raylib.IsKeyDown(rk);
            var tapped = !down && _tapped.Contains(rk);
            ref var was = ref _keyDown[(int)key];
            _wentDown[(int)key] = (down && !was) || tapped;
            if (down && !was) input.KeyDown(key);
            else if (!down && was) input.KeyUp(key);
            else if (tapped)
            {
                input.KeyDown(key);
                input.KeyUp(key);
            }
            was = down;
        }
    }

    void PollPad(InputSystem input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            // A pad unplugged mid-press lets go of everything it held.
            if (!_padSeen) return;
            _padSeen = false;
            for (var i = 0; i < _padDown.Length; i++)
                if (_padDown[i] && (PadButton)i < PadButton.LeftStickLeft)
                {
                    _padDown[i] = false;
                    input.PadUp((PadButton)i);
                }
            input.SetStick(Vector2.Zero);
            return;
        }
        _padSeen = true;
        foreach (var (pad, rb) in PadButtons)
        {
            var down = Raylib.IsGamepadButtonDown(0, rb);
            ref var was = ref _padDown[(int)pad];
            if (down && !was) input.PadDown(pad);
            else if (!down && was) input.PadUp(pad);
            was = down;
        }
        // Raylib's stick y grows downwards; the input module's grows upwards.
        input.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
    }
}
