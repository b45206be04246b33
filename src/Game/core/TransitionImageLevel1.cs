using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Core;

// The front page is level data.
#pragma warning disable CS0649

/// The full-screen overlay of a level. Scene changes play "ZeroToOne" on its controller first;
/// the level data may also show the level's front page through it.
public sealed class TransitionImageLevel1 : Component
{
    [Field] SceneObject? frontImage;   // the level's title picture; may be absent

    public void PlayFrontImage()
    {
        if (!frontImage.Alive()) return;
        frontImage.GetComponent<Animator>()?.Play(AnimationNames.FrontPage);
    }

    /// Covers the screen; the caller loads the next scene shortly after.
    public void Cover() => GetComponent<Animator>()?.Play(AnimationNames.ZeroToOne);
}
