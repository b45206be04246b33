using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0169, CS0649 // set by level data

/// The circuit that lights up when the box is delivered. Its first child draws the circuit; the
/// unlit look is the sprite authored there.
public sealed class PressurePlatePlatform : Component
{
    [Field] Sprite? unlitCircuit;             // kept for the level data; nothing reads it
    [Field] Sprite? litCircuit;

    public void LitCircuit()
    {
        var circuit = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
        if (circuit is null)
        {
            Log.Error($"{this} has no first child with a SpriteRenderer to light.");
            return;
        }
        circuit.Sprite = litCircuit;
    }
}
