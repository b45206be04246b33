using System.Collections;
using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Mechanics;

/// Spins its object about its own vertical axis, a quarter turn per second of game time.
public sealed class RotateY : Component
{
    /// Degrees per second.
    public const float DegreesPerSecond = 90;

    protected override void Start() => StartRoutine(Spin());

    IEnumerator Spin()
    {
        while (true)
        {
            Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
            yield return null;
        }
    }
}
