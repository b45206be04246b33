using System.Numerics;

namespace Tovasko.Runtime.Input;

/// Random input for soak runs (`--monkey SEED`): the named controls held and let go, taps, and
/// clicks and drags anywhere on the virtual screen, all drawn from one seed so a run that finds
/// a fault plays the same way again.
public sealed class Monkey(int seed) : IInputSource
{
    public const float ScreenWidth = 1280, ScreenHeight = 720;   // virtual-screen pixels

    static readonly string[] Onward = ["Right", "Jump", "Action", "Mask"];

    readonly Random _random = new(seed);
    readonly HashSet<string> _held = new(StringComparer.Ordinal);
    Vector2 _pointer;
    int _dragFramesLeft;

    public void Poll(InputSystem input, int frame)
    {
        // About one control change every five frames: long enough holds to run and jump. Half
        // of them go to running right and jumping, so levels get played on, not only paused.
        if (_random.Next(5) == 0)
        {
            var control = _random.Next(2) == 0
                ? Onward[_random.Next(Onward.Length)]
                : InputMap.ControlNames[_random.Next(InputMap.ControlNames.Count)];
            if (_held.Remove(control)) input.Release(control);
            else if (_random.Next(3) == 0) input.Tap(control);
            else
            {
                _held.Add(control);
                input.Press(control);
            }
        }

        if (_dragFramesLeft > 0)
        {
            _pointer = Clamp(_pointer + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)));
            if (--_dragFramesLeft == 0) input.PointerUp(_pointer);
            else input.PointerMove(_pointer);
        }
        else if (_random.Next(20) == 0)
            input.Click(_random.NextSingle() * ScreenWidth, _random.NextSingle() * ScreenHeight);
        else if (_random.Next(60) == 0)
        {
            _pointer = new Vector2(_random.NextSingle() * ScreenWidth, _random.NextSingle() * ScreenHeight);
            _dragFramesLeft = _random.Next(2, 30);
            input.PointerDown(_pointer);
        }
    }

    static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(ScreenWidth - 1, ScreenHeight - 1));
}
