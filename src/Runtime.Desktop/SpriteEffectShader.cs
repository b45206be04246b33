using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime.Rendering;
using Material = Tovasko.Runtime.Rendering.Material;

namespace Tovasko.Runtime.Desktop;

/// The material floats the desktop honours on sprites: a flash towards a colour and a dissolve
/// that leaves out a fixed scatter of texture pixels. Sprites without them keep the plain batch;
/// only a sprite that uses them is drawn through this shader, in a batch of its own.
sealed class SpriteEffectShader : IDisposable
{
    // Raylib's default vertex shader feeds fragTexCoord and fragColor.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flashAmount;
        uniform vec4 flashColor;
        uniform float dissolveAmount;
        uniform vec2 textureSize;
        out vec4 finalColor;

        // One value per texture pixel, so pixel art dissolves pixel by pixel and never shimmers.
        float scatter(vec2 cell) { return fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453); }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (dissolveAmount > 0.0 && scatter(floor(fragTexCoord * textureSize)) < dissolveAmount) discard;
            finalColor = vec4(mix(texel.rgb, flashColor.rgb, clamp(flashAmount, 0.0, 1.0)), texel.a);
        }
        """;

    Shader _shader;
    bool _tried;
    bool _ready;
    int _flashAmount, _flashColor, _dissolveAmount, _textureSize;

    /// Whether the material asks for anything the plain batch cannot draw.
    public static bool Wanted(Material? material) =>
        material is not null && (material.GetFloat(Material.FlashAmount) > 0 || material.GetFloat(Material.DissolveAmount) > 0);

    /// Starts drawing through the shader with the material's values; false when it is not
    /// available (then the sprite is drawn plain).
    public bool Begin(Material material, Vector2 textureSize, GameLog log)
    {
        if (!Load(log)) return false;
        // What is batched so far was meant without these values.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        var flash = material.HasProperty(Material.FlashColor) ? material.GetColor(Material.FlashColor) : Runtime.Color.White;
        Raylib.SetShaderValue(_shader, _flashAmount, material.GetFloat(Material.FlashAmount), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _flashColor, new Vector4(flash.R, flash.G, flash.B, flash.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _dissolveAmount, material.GetFloat(Material.DissolveAmount), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _textureSize, textureSize, ShaderUniformDataType.Vec2);
        return true;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    bool Load(GameLog log)
    {
        if (_tried) return _ready;
        _tried = true;
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _ready = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_ready)
        {
            log.Error("The sprite effect shader did not compile on this machine; flashes and dissolves are not drawn.");
            return false;
        }
        _flashAmount = Raylib.GetShaderLocation(_shader, "flashAmount");
        _flashColor = Raylib.GetShaderLocation(_shader, "flashColor");
        _dissolveAmount = Raylib.GetShaderLocation(_shader, "dissolveAmount");
        _textureSize = Raylib.GetShaderLocation(_shader, "textureSize");
        return true;
    }

    public void Dispose()
    {
        if (_ready) Raylib.UnloadShader(_shader);
        _ready = false;
    }
}
