using Tovasko.Runtime.Tweens;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    public TweenSystem Tweens => GetModule<TweenSystem>() ?? AddModule(new TweenSystem(this));
}
