/*
 * Builds AnimatorControllers from plain tuples, so that tests need no animation files. Make does
 * the work, Call supplies events for its clips, and Overlay is a ready-made two-state controller.
 */
using Tovasko.Game.Core;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Tests.Player;

/// Animation controllers made in code: named states of a given length, with events.
static class Controllers
{
    /// <summary>
    /// The first tuple becomes the default state, and an empty list leaves it null. If two tuples
    /// share a name, the later clip wins. There are no transitions, so a change of state has to be
    /// asked for in code.
    /// </summary>
    public static AnimatorController Make(string name, bool realTime, params (string State, float Length, AnimationEvent[] Events)[] states)
    {
        var byName = new Dictionary<string, AnimatorState>();
        foreach (var (state, length, events) in states)
            byName[state] = new AnimatorState(state, new AnimationClip { Length = length, Events = events }, 1);
        return new AnimatorController
        {
            Name = name,
            File = "code",
            States = byName,
            Parameters = new Dictionary<string, AnimatorParameter>
            {
                [AnimationNames.StartLevel] = new(AnimationNames.StartLevel, ParameterKind.Bool, 0),
            },
            Transitions = [],
            DefaultState = states.Length > 0 ? states[0].State : null,
            RealTime = realTime,
        };
    }

    public static AnimationEvent Call(float time, string method) => new(time, method, null, "code", 0);

    /// An overlay that rests until asked to cover the screen.
    public static AnimatorController Overlay() =>
        Make("overlay", false, ("Clear", 0, []), (AnimationNames.ZeroToOne, 0.5f, []));
}
