/*
 * Gives typed access to one YAML mapping and throws a ContentException at the first problem. The
 * constructor indexes the mapping by field name, the getters fetch and convert single fields, and
 * each name asked for is remembered in _known. CheckUnknown compares the two sets, so it has to
 * run after the last getter, Has or Allow call; run earlier, it would reject valid fields.
 */
using System.Globalization;
using Tovasko.Runtime.Assets;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// The fields of one YAML mapping, for readers that stop at their first fault (art, sound,
/// materials, the input map): typed getters that throw the fault as a `ContentException`, and a
/// final check that every key was known. Words, numbers and lines follow `YamlNodes`.
internal sealed class Fields
{
    /// <summary>
    /// The key node is kept beside the value so that an unknown field can be reported at the line
    /// of its name.
    /// </summary>
    readonly Dictionary<string, (YamlScalarNode Key, YamlNode Value)> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Names asked for so far, whether or not the mapping holds them; this is also the list shown
    /// to the user in CheckUnknown.
    /// </summary>
    readonly HashSet<string> _known = new(StringComparer.Ordinal);

    public Fields(string file, YamlNode node, string what)
    {
        // Set before the first check, because Error reads File.
        File = file;
        Node = node;
        What = what;
        if (node is not YamlMappingNode map)
            throw Error(node, $"{what} must be a mapping of fields");
        foreach (var (key, value) in map.Children)
        {
            // YAML allows a list or mapping as a key; such a key has no name to look up and is
            // refused.
            if (key is not YamlScalarNode { Value: { } name } scalar)
                throw Error(key, $"{what}: field names must be plain words");
            _entries[name] = (scalar, value);
        }
    }

    public string File { get; }
    public YamlNode Node { get; }
    public string What { get; }
    public int Line => YamlNodes.Line(Node);

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>
    /// Builds the exception without throwing it, so callers write `throw Error(...)` and can use it
    /// inside expressions.
    /// </summary>
    public ContentException Error(YamlNode node, string message) => new(File, YamlNodes.Line(node), message);

    /// <summary>
    /// Asking counts as knowing: a field tested only here is no longer reported as unknown.
    /// </summary>
    public bool Has(string key)
    {
        _known.Add(key);
        return _entries.ContainsKey(key);
    }

    public YamlNode? Optional(string key)
    {
        _known.Add(key);
        return _entries.TryGetValue(key, out var e) ? e.Value : null;
    }

    public YamlNode Required(string key)
    {
        _known.Add(key);
        if (_entries.TryGetValue(key, out var e))
            return e.Value;
        // An absent field has no line of its own, so the fault points at the whole mapping.
        throw Error(Node, $"{What}: missing field '{key}'");
    }

    /// Marks keys as known without reading them (read elsewhere).
    public void Allow(params string[] keys)
    {
        foreach (var k in keys)
            _known.Add(k);
    }

    /// Every key must have been asked for; an unknown one is most often a typo.
    public void CheckUnknown()
    {
        foreach (var (name, (key, _)) in _entries)
        {
            if (_known.Contains(name))
                continue;
            throw Error(key, $"{What}: unknown field '{name}' (known: {string.Join(", ", _known.Order(StringComparer.Ordinal))})");
        }
    }

    /// <summary>
    /// Null means the field is absent; a field that is present but holds a list or mapping throws.
    /// </summary>
    public string? String(string key)
    {
        var node = Optional(key);
        return node is null ? null : Scalar(node, key);
    }

    public string RequiredString(string key) => Scalar(Required(key), key);

    /// <summary>
    /// The limits apply to a value found in the file, not to the fallback, which is returned as
    /// given.
    /// </summary>
    public float Float(string key, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        var node = Optional(key);
        return node is null ? fallback : ToFloat(node, key, min, max);
    }

    public float RequiredFloat(string key, float min = float.NegativeInfinity, float max = float.PositiveInfinity) =>
        ToFloat(Required(key), key, min, max);

    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var node = Optional(key);
        return node is null ? fallback : ToInt(node, key, min, max);
    }

    /// <summary>
    /// Only an absent field gives the fallback; a value that is not a boolean throws.
    /// </summary>
    public bool Bool(string key, bool fallback)
    {
        var node = Optional(key);
        if (node is null)
            return fallback;
        var v = Scalar(node, key);
        return YamlNodes.TryBool(v, out var b) ? b : throw Error(node, $"{What}: '{key}' must be true or false, not '{v}'");
    }

    public string Scalar(YamlNode node, string key)
    {
        if (node is YamlScalarNode { Value: { } v })
            return v;
        throw Error(node, $"{What}: '{key}' must be a single value");
    }

    public float ToFloat(YamlNode node, string key, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        var text = Scalar(node, key);
        if (!YamlNodes.TryFloat(text, out var v))
            throw Error(node, $"{What}: '{key}' must be a number, not '{text}'");
        // Both limits are inclusive: with min 0, a value of 0 passes and -1 throws "outside at
        // least 0".
        if (v < min || v > max)
            throw Error(node, $"{What}: '{key}' is {text}, outside {Range(min, max)}");
        return v;
    }

    public int ToInt(YamlNode node, string key, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Scalar(node, key);
        if (!YamlNodes.TryInt(text, out var v))
            throw Error(node, $"{What}: '{key}' must be a whole number, not '{text}'");
        if (v < min || v > max)
            throw Error(node, $"{What}: '{key}' is {text}, outside {min}..{max}");
        return v;
    }

    /// A flow or block sequence of exactly `count` numbers, e.g. `[16, 16]`.
    public float[] Numbers(YamlNode node, string key, int count, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        // The count must match exactly, and each number is then held to the same limits. A bad
        // entry is reported at its own node, not at the list.
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
            throw Error(node, $"{What}: '{key}' must be a list of {count} numbers, e.g. [{string.Join(", ", Enumerable.Repeat("1", count))}]");
        return seq.Children.Select(n => ToFloat(n, key, min, max)).ToArray();
    }

    public YamlSequenceNode Sequence(YamlNode node, string key) =>
        node as YamlSequenceNode ?? throw Error(node, $"{What}: '{key}' must be a list");

    /// <summary>
    /// Reached only after a limit was broken, and an infinite limit cannot be, so at least one side
    /// is finite here. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    static string Range(float min, float max) =>
        float.IsNegativeInfinity(min) ? $"at most {max.ToString(CultureInfo.InvariantCulture)}"
        : float.IsPositiveInfinity(max) ? $"at least {min.ToString(CultureInfo.InvariantCulture)}"
        : $"{min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
}
