using System.Numerics;

namespace Tovasko.Runtime.Input;

/// The primary pointer (mouse or first touch) as of this frame's input step.
public sealed class PointerState
{
    /// It went down during this frame.
    public bool Down { get; internal set; }

    /// It went up during this frame (a click within one frame has both).
    public bool Up { get; internal set; }

    public bool Held { get; internal set; }

    /// Virtual-screen pixels (1280×720, origin top-left, y down); the last known place.
    public Vector2 Position { get; internal set; }

    /// Movement during this frame.
    public Vector2 Delta { get; internal set; }

    /// A device or script has placed it somewhere yet.
    public bool HasPosition { get; internal set; }
}
