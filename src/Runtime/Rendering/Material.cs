using System.Numerics;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Rendering;

/// Named colour, float and texture-offset properties that renderers draw with. Several renderers
/// may share one; `renderer.Material` hands each renderer its own copy on first use, so changing
/// it leaves the shared one alone.
public sealed class Material
{
    // The property names level data and game code use for the drawn colour and texture.

    /// Multiplies the renderer's own colour.
    public const string MainColor = "_Color";

    /// The offset of the drawn texture, in texture widths and heights; scrolls a repeating texture.
    public const string MainTexture = "_MainTex";

    /// 0 to 1: how far the drawn pixels turn to `FlashColor` (white when unset), a hit flash.
    public const string FlashAmount = "_FlashAmount";
    public const string FlashColor = "_FlashColor";

    /// 0 to 1: the share of the picture's pixels left out, in a fixed scatter per texture pixel.
    public const string DissolveAmount = "_DissolveAmount";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// The shader's name, for backends that pick one by it; "" is the plain sprite shader.
    public string Shader { get; set; } = "";

    /// The material's own texture, where one was given; sprite renderers draw their sprite's.
    public Texture? Texture { get; set; }

    /// Bumped by every change, for backends that cache what they derive from it.
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public Vector2 TextureOffset
    {
        get => GetTextureOffset(MainTexture);
        set => SetTextureOffset(MainTexture, value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _offsets.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// White when the material has no such colour, so an unset tint changes nothing.
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        _offsets[name] = offset;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);

    public Material Clone()
    {
        var copy = new Material(Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)")
        {
            Shader = Shader,
            Texture = Texture,
        };
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _offsets) copy._offsets[k] = v;
        return copy;
    }

    public override string ToString() => $"Material {Name}";
}
