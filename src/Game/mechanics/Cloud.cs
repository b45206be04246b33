using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// Drifts sideways along its own right axis and jumps back to where it started once no camera
/// sees it any more. A cloud that starts out of view drifts on until it has been seen and lost.
public sealed class Cloud : Component
{
    [Field] float speed;                     // units per second along our own right axis
    Vector3 startPos;
    Renderer? look;
    bool wasVisible;

    protected override void Start()
    {
        startPos = Transform.Position;
        look = GetComponent<Renderer>();
        if (look is null) Log.Error($"Cloud on '{Name}' has no renderer; it will drift away for good.");
    }

    protected override void Update()
    {
        Transform.Position += Transform.Right * (speed * Time.DeltaTime);
        if (look is null) return;
        var visible = look.IsVisible;
        if (wasVisible && !visible) Transform.Position = startPos;
        wasVisible = visible;
    }
}
