using Tovasko.Runtime.Tweens;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Move, scale, value and punch tweens, advanced in the animation step after the animators.
    public TweenSystem Tweens { get; }
}
