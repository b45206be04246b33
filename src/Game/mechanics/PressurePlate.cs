using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// A plate that opens one gate. The player holds the gate open while standing on it; the box
/// opens it for good. In the DJ boss level a plate the player presses vanishes 2 s later and the
/// level manager brings one back, and its gate falls shut with it.
public sealed class PressurePlate : Component
{
    const float SwitchOffSeconds = 2;

    [Field] SceneObject? gateAssociated;      // animator with NewGateOpen/NewGateClose, a blocking collider
    [Field] PressurePlatePlatform? circuit;   // lit by a delivered box; none: the level's first circuit

    // A box came to rest here: the gate stays open for good. Kept per plate, so a level with two
    // box puzzles keeps its second plate working after the first delivery.
    bool boxDelivered;

    bool reportedNoGate;

    Animator? Animator => GetComponent<Animator>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != Tags.Player) return;
        var box = FindFirst<BoxController>();
        if (box is null)
        {
            Press();
            OpenGate();
            Log.Info("PlayerPressed");
            if (FindFirst<LevelManager>() is { } manager)
            {
                manager.PressurePlatePressed();
                CallLater(nameof(SwitchOff), SwitchOffSeconds);
            }
        }
        else if (!boxDelivered)
        {
            Press();
            OpenGate();
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Tag != Tags.ControlBox) return;
        Press();
        OpenGate();
        var box = collision.SceneObject.GetComponentInParent<BoxController>();
        if (box is null)
        {
            Log.Error($"{this}: '{collision.SceneObject.Name}' is tagged {Tags.ControlBox} but has no BoxController on it or above it.");
            return;
        }
        boxDelivered = true;
        box.PressurePlateActivated(circuit);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Tag != Tags.Player) return;
        // Once the box is delivered the gate stays open whatever the player does.
        if (boxDelivered) return;
        Release();
        if (!Gate.Close(gateAssociated)) ReportNoGate();
    }

    /// The delayed switch-off of a plate the player pressed in the boss level. A player still
    /// standing on it gets no exit contact once it is gone, so the gate is shut here; otherwise
    /// it stayed open for good and the fight needed a single press.
    public void SwitchOff()
    {
        Release();
        if (FindFirst<BoxController>() is not { pressurePlatePressed: true } && !Gate.Close(gateAssociated)) ReportNoGate();
        SceneObject.SetActive(false);
    }

    void OpenGate()
    {
        if (!Gate.Open(gateAssociated)) ReportNoGate();
    }

    // The box presses in every step; one line is enough.
    void ReportNoGate()
    {
        if (reportedNoGate) return;
        reportedNoGate = true;
        Log.Error($"{this} has no gate to open or close.");
    }

    void Press() => Gate.PlayState(Animator, AnimationNames.PressurePlatePressed);

    void Release() => Gate.PlayState(Animator, AnimationNames.PressurePlateReleased);
}
