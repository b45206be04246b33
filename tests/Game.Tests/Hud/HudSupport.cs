/*
 * Gives tests reflection access to component fields, a recorder for analytics events and animator
 * controllers built without asset files. The recorder works through the static
 * GameAnalytics.Service, so just the last one constructed receives events, until it is disposed.
 */
using System.Reflection;
using Tovasko.Game.Core;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Tests.Hud;

/// Sets a component's private field by its exact name, as the level data does.
static class Fields
{
    /// <summary>
    /// Looks the field up on the target's runtime type, not on T. A private field declared in a
    /// base class is not found that way and throws, as a misspelt name does. Returns the target so
    /// that calls can be chained.
    /// </summary>
    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        var field = target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field '{name}'.");
        field.SetValue(target, value);
        return target;
    }

    public static object? Get(this object target, string name) =>
        (target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field '{name}'.")).GetValue(target);
}

/// Catches the design events the game sends while it is installed.
sealed class RecordedAnalytics : IGameAnalytics, IDisposable
{
    public List<string> Design { get; } = [];
    public List<(ProgressionStatus Status, string Name, int Score)> Progression { get; } = [];

    public RecordedAnalytics() => GameAnalytics.Service = this;

    public void EnableSubmission() { }
    public void Initialize() { }
    public void DesignEvent(string name) => Design.Add(name);
    /// <summary>
    /// Keeps the name alone; value and fields are dropped, so tests cannot check them here.
    /// </summary>
    public void DesignEvent(string name, float value, IReadOnlyDictionary<string, object> fields) => Design.Add(name);
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) => Progression.Add((status, progression, score));

    /// <summary>
    /// Leaves no service installed; one that was there before is not put back.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;
}

/// Animation controllers made in code: named states of a given length, with events.
static class Controllers
{
    /// <summary>
    /// The first state listed is the default, and an empty list gives none. A repeated name keeps
    /// its last entry. With no transitions, a state changes only when code plays another: Overlay
    /// starts in Clear and stays there until ZeroToOne is played.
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
