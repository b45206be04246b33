using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// The menu's full-screen overlay. It clears as the scene starts, unless a rate prompt is up:
/// then it waits until the prompt is closed. Its fades start from where it is, never from the
/// other end, and while it is dark it takes the pointer (and so the keys) from the menu below.
public sealed class TransitionImage : Component
{
    const float DarkAlpha = 0.8f;   // from here on the menu below counts as hidden

    protected override void Start()
    {
        if (FindFirst<RateGame>() is null) StartAnim();
    }

    public void StartAnim() => Fade(AnimationNames.OneToZero, clears: true);

    /// Covers the screen for a faded load.
    public void Cover() => Fade(AnimationNames.ZeroToOne, clears: false);

    protected override void Update()
    {
        if (GetComponent<UIGraphic>() is { } image) image.RaycastTarget = image.Color.A >= DarkAlpha;
    }

    // The two fades run straight between clear and covered, so the current alpha tells how far
    // into its clip the fade already is.
    void Fade(string state, bool clears)
    {
        if (GetComponent<Animator>() is not { } animator) return;
        var alpha = GetComponent<UIGraphic>()?.Color.A ?? (clears ? 1 : 0);
        animator.Play(state, clears ? 1 - alpha : alpha);
    }
}
