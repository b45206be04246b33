using System.Globalization;
using Tovasko.Runtime.Assets;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Input;

/// Which keys and pad buttons press each named control. Read from `input.yaml` in the content
/// folder; without that file the defaults below hold.
///
///     stickThreshold: 0.5
///     controls:
///       Left: { keys: [A, Left], pad: [DpadLeft, LeftStickLeft] }
///       Jump: { keys: [Space, W, Up], pad: [A] }
public sealed class InputMap
{
    public const string FileName = "input.yaml";

    /// The controls the game's buttons answer to: play controls, then the menu's (Left and
    /// Right serve both; Up, Down, Left and Right also move the focus, Confirm presses it).
    public static readonly IReadOnlyList<string> ControlNames = ["Left", "Right", "Jump", "Action", "Mask", "Pause", "Up", "Down", "Confirm", "Back"];

    readonly Dictionary<string, Key[]> _keys = new(StringComparer.Ordinal);
    readonly Dictionary<string, PadButton[]> _pad = new(StringComparer.Ordinal);
    readonly Dictionary<Key, string[]> _byKey = [];
    readonly Dictionary<PadButton, string[]> _byPad = [];

    /// How far the left stick must lean (0 to 1) to count as pushed.
    public float StickThreshold { get; private set; } = 0.5f;

    InputMap() { }

    public IReadOnlyList<Key> KeysOf(string control) => _keys.TryGetValue(control, out var k) ? k : [];

    public IReadOnlyList<PadButton> PadButtonsOf(string control) => _pad.TryGetValue(control, out var p) ? p : [];

    public IReadOnlyList<string> ControlsOf(Key key) => _byKey.TryGetValue(key, out var c) ? c : [];

    public IReadOnlyList<string> ControlsOf(PadButton button) => _byPad.TryGetValue(button, out var c) ? c : [];

    public static bool IsControl(string name) => ControlNames.Contains(name, StringComparer.Ordinal);

    public static InputMap Default()
    {
        var map = new InputMap();
        map.Set("Left", [Key.A, Key.Left], [PadButton.DpadLeft, PadButton.LeftStickLeft]);
        map.Set("Right", [Key.D, Key.Right], [PadButton.DpadRight, PadButton.LeftStickRight]);
        map.Set("Jump", [Key.Space, Key.W, Key.Up], [PadButton.A]);
        map.Set("Action", [Key.E], [PadButton.X]);
        map.Set("Mask", [Key.F], [PadButton.Y]);
        map.Set("Pause", [Key.Escape], [PadButton.Start]);
        map.Set("Up", [Key.W, Key.Up], [PadButton.DpadUp, PadButton.LeftStickUp]);
        map.Set("Down", [Key.S, Key.Down], [PadButton.DpadDown, PadButton.LeftStickDown]);
        map.Set("Confirm", [Key.Enter, Key.Space], [PadButton.A]);
        map.Set("Back", [Key.Escape, Key.Backspace], [PadButton.B]);
        map.Index();
        return map;
    }

    /// This map with the keys of some controls replaced (the player's own bindings, by key name);
    /// names that are no key are left out and logged, pad buttons stay as they are.
    public InputMap WithKeys(IReadOnlyDictionary<string, string[]> keys, GameLog? log = null)
    {
        var map = new InputMap { StickThreshold = StickThreshold };
        foreach (var (control, k) in _keys) map._keys[control] = k;
        foreach (var (control, p) in _pad) map._pad[control] = p;
        foreach (var (control, names) in keys)
        {
            if (!IsControl(control))
            {
                log?.Error($"Options: no control named '{control}'; its keys are ignored.");
                continue;
            }
            var parsed = new List<Key>();
            foreach (var name in names)
            {
                if (Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != Key.None && !name.All(char.IsDigit))
                    parsed.Add(key);
                else log?.Error($"Options: control '{control}' names no key '{name}'; left out.");
            }
            map._keys[control] = [.. parsed];
        }
        map.Index();
        return map;
    }

    void Set(string control, Key[] keys, PadButton[] pad)
    {
        _keys[control] = keys;
        _pad[control] = pad;
    }

    void Index()
    {
        _byKey.Clear();
        _byPad.Clear();
        foreach (var (control, keys) in _keys)
            foreach (var k in keys.Distinct())
                _byKey[k] = [.. ControlsOf(k), control];
        foreach (var (control, buttons) in _pad)
            foreach (var b in buttons.Distinct())
                _byPad[b] = [.. ControlsOf(b), control];
    }

    /// The map in `contentDirectory/input.yaml`, or the defaults when there is no such file. A
    /// broken file is logged and the defaults are used, so the game still plays.
    public static InputMap LoadOrDefault(string? contentDirectory, GameLog log)
    {
        if (contentDirectory is null) return Default();
        var path = Path.Combine(contentDirectory, FileName);
        if (!File.Exists(path)) return Default();
        try
        {
            return Parse(path, Content.YamlNodes.ReadTextOrThrow(path, contentDirectory));
        }
        catch (ContentException e)
        {
            log.Error($"{e.Message} (using the default keys and pad buttons)");
        }
        return Default();
    }

    /// Reads a map; a fault throws `ContentException` naming the file and line. Controls the file
    /// leaves out keep no keys or pad buttons.
    public static InputMap Parse(string file, string text)
    {
        var root = Content.YamlNodes.ParseOrThrow(file, text);

        var map = new InputMap();
        var sawControls = false;
        foreach (var (keyNode, value) in root.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "stickThreshold":
                    if (!Content.YamlNodes.TryFloat(Content.YamlNodes.Text(value), out var t) || !(t > 0 && t < 1))
                        throw Error(file, value, "stickThreshold must be a number between 0 and 1");
                    map.StickThreshold = t;
                    break;
                case "controls":
                    sawControls = true;
                    ReadControls(file, value, map);
                    break;
                default:
                    throw Error(file, keyNode, $"unknown field '{key}' (fields: stickThreshold, controls)");
            }
        }
        if (!sawControls) throw new ContentException(file, 1, "the input map has no 'controls'");
        map.Index();
        return map;
    }

    static void ReadControls(string file, YamlNode node, InputMap map)
    {
        if (node is not YamlMappingNode controls)
            throw Error(file, node, "controls must map each control name to its keys and pad buttons");
        foreach (var (nameNode, value) in controls.Children)
        {
            var name = (nameNode as YamlScalarNode)?.Value ?? "";
            if (!IsControl(name))
                throw Error(file, nameNode, $"no control named '{name}' (controls: {string.Join(", ", ControlNames)})");
            if (value is not YamlMappingNode fields)
                throw Error(file, value, $"control '{name}' must be a mapping with keys and pad");
            var keys = new List<Key>();
            var pad = new List<PadButton>();
            foreach (var (fieldNode, list) in fields.Children)
            {
                switch ((fieldNode as YamlScalarNode)?.Value)
                {
                    case "keys":
                        keys.AddRange(ReadNames<Key>(file, list, name, "key"));
                        break;
                    case "pad":
                        pad.AddRange(ReadNames<PadButton>(file, list, name, "pad button"));
                        break;
                    default:
                        throw Error(file, fieldNode, $"control '{name}': unknown field '{(fieldNode as YamlScalarNode)?.Value}' (fields: keys, pad)");
                }
            }
            map.Set(name, [.. keys], [.. pad]);
        }
    }

    static IEnumerable<T> ReadNames<T>(string file, YamlNode node, string control, string what) where T : struct, Enum
    {
        if (node is not YamlSequenceNode seq)
            throw Error(file, node, $"control '{control}': a list of {what} names is expected, like [A, Left]");
        var result = new List<T>();
        foreach (var item in seq.Children)
        {
            var text = (item as YamlScalarNode)?.Value;
            if (text is null || !Enum.TryParse<T>(text, ignoreCase: false, out var v) || !Enum.IsDefined(v) || text.All(char.IsDigit) || (v is Key k && k == Key.None))
                throw Error(file, item, $"control '{control}': no {what} named '{text}' (for example {string.Join(", ", Enum.GetNames<T>().Where(n => n != "None").Take(6))})");
            result.Add(v);
        }
        return result;
    }

    static ContentException Error(string file, YamlNode node, string message) => new(file, Content.YamlNodes.Line(node), message);
}
