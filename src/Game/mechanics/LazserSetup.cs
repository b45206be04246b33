using Tovasko.Runtime;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// A static laser: aims its beam at a fixed point once, at the start, and leaves it burning.
public sealed class LazserSetup : Component
{
    public LazerController? lazer;
    public Transform? target;

    protected override void Start()
    {
        if (!lazer.Alive() || !target.Alive())
        {
            Log.Error($"LazserSetup on '{Name}' needs its laser and its target; the laser stays as it is.");
            return;
        }
        lazer.targetPos = target.Position;
        lazer.lazerOn = true;
    }
}
