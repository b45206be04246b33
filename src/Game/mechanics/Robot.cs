using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Mechanics;

/// Gives its robot's animation a random start value, so a row of robots does not move in step.
public sealed class Robot : Component
{
    protected override void Start()
    {
        if (GetComponent<Animator>() is { } animator) animator.SetFloat(AnimationNames.Offset, Random.NextSingle());
        else Log.Error($"Robot on '{Name}' has no Animator to offset.");
    }
}
