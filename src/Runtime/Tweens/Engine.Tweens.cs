using Tovasko.Runtime.Tweens;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    public TweenSystem Tweens => GetOrAddModule(() => new TweenSystem(this));
}
