using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Mechanics;

/// What a plate does to its gate: the gate object's animator shows it open or closed and its
/// collider blocks the way while enabled.
public static class Gate
{
    /// False when there is no gate.
    public static bool Open(SceneObject? gate) => Set(gate, open: true);

    public static bool Close(SceneObject? gate) => Set(gate, open: false);

    static bool Set(SceneObject? gate, bool open)
    {
        if (!gate.Alive()) return false;
        PlayState(gate!.GetComponent<Animator>(), open ? AnimationNames.NewGateOpen : AnimationNames.NewGateClose);
        if (gate.GetComponent<Collider>() is { } collider) collider.Enabled = !open;
        return true;
    }

    /// Plays a state unless it is already showing. The box presses its plate in every step, and
    /// starting the same state over each time would hold it on its first frame.
    public static void PlayState(Animator? animator, string state)
    {
        if (animator is null || animator.IsPlaying(state)) return;
        animator.Play(state);
    }
}
