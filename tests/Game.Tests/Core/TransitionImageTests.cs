/*
 * Checks that PlayFrontImage starts the front page animation on the object given as frontImage,
 * and that it does nothing harmful when none is set. One scene holds an overlay of each kind, and
 * the front page's animator state tells which call had an effect.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Tests.Core;

public sealed class TransitionImageTests
{
    /// <summary>
    /// Builds a controller whose first state is the default. It has no transitions, so the animator
    /// leaves that state only when code plays another one.
    /// </summary>
    static AnimatorController Controller(params string[] states)
    {
        var clip = new AnimationClip { Length = 1 };
        return new AnimatorController
        {
            Name = "overlay-test",
            File = "test",
            States = states.ToDictionary(n => n, n => new AnimatorState(n, clip, 1)),
            Parameters = new Dictionary<string, AnimatorParameter>(),
            Transitions = [],
            DefaultState = states[0],
        };
    }

    [Fact]
    public void The_front_page_plays_when_there_is_one_and_nothing_happens_without_it()
    {
        Animator front = null!;
        TransitionImageLevel1 with = null!, without = null!;
        using var game = new TestGame(e =>
        {
            var page = e.CreateObject("FrontImage");
            front = page.AddComponent<Animator>();
            front.Controller = Controller("Hidden", AnimationNames.FrontPage);
            with = e.CreateObject("Overlay").AddComponent<TransitionImageLevel1>().Set("frontImage", page);
            without = e.CreateObject("Bare").AddComponent<TransitionImageLevel1>();
        });
        game.Load(0);
        game.Step();

        // The bare overlay goes first, while the page is still Hidden; after the other call a
        // stray effect could not be seen.
        without.PlayFrontImage();
        Assert.Equal("Hidden", front.CurrentState);
        with.PlayFrontImage();
        Assert.Equal(AnimationNames.FrontPage, front.CurrentState);
    }
}
