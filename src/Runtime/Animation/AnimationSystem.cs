namespace Tovasko.Runtime.Animation;

/// Advances every enabled animator once a frame, in the animation step (after routines and
/// delayed calls), on game time or, for real-time animators, on real time.
public sealed class AnimationSystem : IEngineModule
{
    readonly List<Animator> _animators = [];
    readonly List<Animator> _snapshot = [];

    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public void Animate(Engine engine)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot)
        {
            if (a.IsDestroying || !a.IsActiveAndEnabled) continue;
            var seconds = a.RunsOnRealTime ? engine.Time.UnscaledDeltaTime : engine.Time.FrameDeltaTime;
            try
            {
                a.Advance(seconds);
            }
            catch (Exception e) when (e is not HookFaultException)
            {
                engine.ReportHookFault(a, "animation", e);
            }
        }
    }
}
