using Tovasko.Runtime.Animation;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    public AnimationSystem Animation => GetOrAddModule(() => new AnimationSystem());
}
