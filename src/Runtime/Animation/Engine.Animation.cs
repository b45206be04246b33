using Tovasko.Runtime.Animation;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Animators, advanced in the animation step.
    public AnimationSystem Animation { get; }
}
