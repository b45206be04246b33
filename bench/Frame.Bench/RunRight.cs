using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// Holds Right once the level's title card has handed play over, so the level is measured
/// while the player runs. Checked between frames only until the press is made.
sealed class RunRight(bool enabled)
{
    bool _sawFrozen;

    public bool Enabled { get; } = enabled;
    public bool Pressed { get; private set; }
    public int PressedAtFrame { get; private set; } = -1;

    /// Call after every frame; `framesRun` counts the frames run so far.
    public void AfterFrame(Engine engine, int framesRun)
    {
        if (!Enabled || Pressed) return;
        if (engine.Time.TimeScale == 0) _sawFrozen = true;
        var handedOver = engine.Time.TimeScale > 0 && (_sawFrozen || engine.FindFirst<TitleLevel>() is null);
        if (!handedOver) return;
        engine.Input.Press("Right");
        Pressed = true;
        PressedAtFrame = framesRun;
    }
}
