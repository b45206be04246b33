/*
 * Builds a Material from a YAML mapping in one pass. Load reads the shader name first, then the
 * texture through the caller's lookup, then the float and colour properties, which both go through
 * Entries. A bad value stops the load with an error tied to its YAML node, so the caller gets a
 * complete material or none.
 */
using Tovasko.Runtime.Content;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Assets;

/// Reads a material (`content/materials/NAME.material.yaml`):
///
///     shader: Sprites/Flash          # a name the backend may know; every field is optional
///     texture: player                # the texture of a sprite sheet, by the sheet's name
///     floats: { _FlashAmount: 0 }
///     colors: { _FlashColor: "#ffffff" }
public static class MaterialFile
{
    public const string Extension = ".material.yaml";

    public static Material Load(string file, string name, Func<string, Texture?> texture)
    {
        var root = YamlNodes.ParseOrThrow(file, YamlNodes.ReadTextOrThrow(file));
        var f = new Fields(file, root, $"material '{name}'");
        var material = new Material(name) { Shader = f.String("shader") ?? "" };
        // The lookup returns null for an unknown sheet. The field is then asked for again, as a
        // node, so that the error can point at its line.
        if (f.String("texture") is { } sheet)
            material.Texture = texture(sheet) ?? throw f.Error(f.Required("texture"), $"material '{name}': no sprite sheet '{sheet}' for its texture");
        if (f.Optional("floats") is { } floats)
            foreach (var (key, value) in Entries(f, floats, "floats"))
                material.SetFloat(key, YamlNodes.TryFloat(YamlNodes.Text(value), out var v) ? v
                    : throw f.Error(value, $"material '{name}': the float '{key}' must be a number"));
        if (f.Optional("colors") is { } colors)
            foreach (var (key, value) in Entries(f, colors, "colors"))
                material.SetColor(key, ValueReader.ReadColor(value)
                    ?? throw f.Error(value, $"material '{name}': the colour '{key}' must be \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]"));
        // Comes last because it is given no list of names: each field must have been asked for by
        // now.
        f.CheckUnknown();
        return material;
    }

    static IEnumerable<(string Key, YamlNode Value)> Entries(Fields f, YamlNode node, string what)
    {
        // As an iterator, this check runs when the caller's foreach takes its first entry, not
        // when Entries is called.
        if (node is not YamlMappingNode map) throw f.Error(node, $"{f.What}: '{what}' is a mapping of property names to values");
        foreach (var (key, value) in map.Children)
            yield return (YamlNodes.Text(key) ?? "", value);
    }
}
