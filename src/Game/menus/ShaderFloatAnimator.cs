using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Menus;

/// Copies `_value` into a float property of the object's own material every frame, so whatever
/// changes the value (an animation, another component) changes the look.
public sealed class ShaderFloatAnimator : Component
{
    public string _shaderVariable = "";
    public float _value;
    Material? _material;
    int _shaderVariableId;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } renderer)
        {
            Log.Error($"{nameof(ShaderFloatAnimator)} on '{Name}' has no renderer whose material it could drive.");
            return;
        }
        // The renderer's own copy, so objects sharing the material keep their look.
        _material = renderer.Material;
        _shaderVariableId = ShaderPropertyIds.PropertyToId(_shaderVariable);
    }

    protected override void Update() =>
        _material?.SetFloat(ShaderPropertyIds.NameOf(_shaderVariableId), _value);
}
