/*
 * Holds the colour table that pixel grids are read with, checked in full while it is parsed. Load
 * and the public Parse both lead to the private Parse, which fills two dictionaries with the same
 * keys, one for colours and one for names. Nothing changes them afterwards, so one palette can
 * serve many sprite sheets. The transparent key is in neither dictionary; the lookups answer it
 * themselves.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Assets;

/// The shared colours of the pixel art: each has a one-character key used in pixel grids and a
/// name. '.' is always transparent and cannot be redefined.
///
///     colors:
///       k: [outline, "#2b2140"]     # key: [name, "#rrggbb" or "#rrggbbaa"]
public sealed class Palette
{
    public const char Transparent = '.';

    readonly Dictionary<char, uint> _colors = [];
    readonly Dictionary<char, string> _names = [];

    Palette(string file) => File = file;

    public string File { get; }
    public IReadOnlyCollection<char> Keys => _colors.Keys;

    /// Colour of a key as 0xRRGGBBAA; '.' is 0 (transparent).
    public bool TryGetColor(char key, out uint rgba)
    {
        // Answered first because '.' is not stored. For an unknown key the result is false and
        // rgba is 0, the same value as transparent, so callers must look at the result.
        if (key == Transparent)
        {
            rgba = 0;
            return true;
        }
        return _colors.TryGetValue(key, out rgba);
    }

    /// <summary>
    /// Throws KeyNotFoundException for a key the palette lacks.
    /// </summary>
    public string NameOf(char key) => key == Transparent ? "transparent" : _names[key];

    public static Palette Load(string file) => Parse(file, YamlNodes.ReadTextOrThrow(file));

    public static Palette Parse(string file, string text) => Parse(file, YamlNodes.ParseOrThrow(file, text));

    static Palette Parse(string file, YamlMappingNode root)
    {
        var fields = new Fields(file, root, "palette");
        var colors = fields.Required("colors");
        fields.CheckUnknown();
        if (colors is not YamlMappingNode map)
            throw fields.Error(colors, "palette: 'colors' must be a mapping of key: [name, \"#rrggbb\"]");
        var palette = new Palette(file);
        // Maps names back to keys, only to catch a name used twice and report both keys. Case
        // counts: "ink" and "Ink" are two names.
        var names = new Dictionary<string, char>(StringComparer.Ordinal);
        foreach (var (keyNode, value) in map.Children)
        {
            var keyText = (keyNode as YamlScalarNode)?.Value ?? "";
            // One character means one UTF-16 unit, as grids are read char by char; an emoji that
            // takes two units is refused.
            if (keyText.Length != 1 || char.IsWhiteSpace(keyText[0]))
                throw fields.Error(keyNode, $"palette: key '{keyText}' must be one character");
            var key = keyText[0];
            if (key == Transparent)
                throw fields.Error(keyNode, "palette: '.' is reserved for transparent");
            if (palette._colors.ContainsKey(key))
                throw fields.Error(keyNode, $"palette: key '{key}' is defined twice");
            if (value is not YamlSequenceNode { Children.Count: 2 } pair
                || pair.Children[0] is not YamlScalarNode { Value: { Length: > 0 } name }
                || pair.Children[1] is not YamlScalarNode { Value: { } hex })
                throw fields.Error(value, $"palette: colour '{key}' must be [name, \"#rrggbb\"]");
            if (!TryParseHex(hex, out var rgba))
                throw fields.Error(pair.Children[1], $"palette: colour '{key}' ({name}): '{hex}' is not #rrggbb or #rrggbbaa");
            if (names.TryGetValue(name, out var other))
                throw fields.Error(pair.Children[0], $"palette: name '{name}' is used by '{other}' and '{key}'");
            names[name] = key;
            palette._colors[key] = rgba;
            palette._names[key] = name;
        }
        return palette;
    }

    static bool TryParseHex(string text, out uint rgba)
    {
        // Set up front so that every failing return leaves 0.
        rgba = 0;
        if (!text.StartsWith('#') || (text.Length != 7 && text.Length != 9))
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits get a full alpha byte: "#2b2140" becomes 0x2B2140FF. Eight digits already
        // carry their alpha.
        rgba = text.Length == 7 ? v << 8 | 0xFF : v;
        return true;
    }
}
