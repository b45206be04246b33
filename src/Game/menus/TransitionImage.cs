using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Menus;

/// The menu's full-screen overlay. It clears as the scene starts, unless a rate prompt is up:
/// then it waits until the prompt is closed.
public sealed class TransitionImage : Component
{
    protected override void Start()
    {
        if (FindFirst<RateGame>() is null) StartAnim();
    }

    public void StartAnim() => GetComponent<Animator>()?.Play(AnimationNames.OneToZero);
}
