/*
 * Fills the members of components and data objects from YAML mappings. WriteComponent and
 * WriteMembers match each key to a member and call TryRead, which picks a reader by the member's
 * type; lists and nested data classes call back into TryRead or WriteMembers for their parts. Each
 * reader returns false after a fault has been recorded, and the caller carries on with the next
 * key or entry, so one pass reports many mistakes. The `what` text grows along the way, as in
 * "Owner.field[2]", and _where adds the object's name while a component is being written.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.Physics;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// Turns a YAML value into a value of a field's type: numbers, booleans, text, vectors, colours,
/// enums, lists, layer masks, references to objects by path, components, templates and assets,
/// and plain data classes written as mappings. Every mismatch becomes a fault, never a throw.
public sealed class ValueReader(ContentFolder content, string file, ContentFaults faults, ObjectPaths paths)
{
    /// Positions, sizes, speeds and times in content: anything larger is a slip or an attack.
    public const float MaxMagnitude = 1_000_000;

    public ContentFolder Content => content;
    public string File => file;
    public ContentFaults Faults => faults;

    /// <summary>
    /// True means `value` may be used, and that includes null for a nullable or reference type. On
    /// false the fault is already reported and `value` must be ignored: ReadEnum and ReadData can
    /// leave something in it. The tests run from particular types to general ones, so their order
    /// matters.
    /// </summary>
    public bool TryRead(YamlNode node, Type type, SceneObject holder, string what, out object? value)
    {
        value = null;
        // A nullable type is read as the type it wraps, with null allowed. A null node for a
        // string is not turned into null but goes on to the string branch, and for a plain value
        // type it goes on to that type's own branch.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (YamlNodes.IsNull(node)) return true;
            type = underlying;
        }
        else if (YamlNodes.IsNull(node) && !type.IsValueType && type != typeof(string)) return true;

        if (type == typeof(string))
        {
            if (node is YamlScalarNode s) { value = s.Value ?? ""; return true; }
            return Fail(node, what, "text");
        }
        if (type == typeof(bool))
        {
            if (YamlNodes.TryBool(YamlNodes.Text(node), out var b)) { value = b; return true; }
            return Fail(node, what, "true or false");
        }
        if (type.IsEnum) return ReadEnum(node, type, what, out value);
        if (IsInteger(type))
        {
            if (long.TryParse(YamlNodes.Text(node), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l))
            {
                // The text is parsed as a long first and then narrowed, so 300 for a byte is a
                // number but overflows in ChangeType and is reported as too large.
                try { value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { return Fault(node, what, $"{l} is too large for {type.Name}"); }
            }
            return Fail(node, what, "a whole number");
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (YamlNodes.TryFloat(YamlNodes.Text(node), out var f))
            {
                if (MathF.Abs(f) > MaxMagnitude) return Fault(node, what, $"{YamlNodes.Text(node)} is out of range: numbers in content stay within ±{MaxMagnitude:N0}");
                // The cast to object stops the conditional from widening both results to double; a
                // boxed double could not be assigned to a float field.
                value = type == typeof(float) ? (object)f : (double)f;
                return true;
            }
            return Fail(node, what, "a number");
        }
        if (type == typeof(Vector2))
        {
            if (Numbers(node, 2, 2) is { } v) { value = new Vector2(v[0], v[1]); return true; }
            return Fail(node, what, "two numbers [x, y]");
        }
        if (type == typeof(Vector3))
        {
            // Two numbers are enough for a 3D vector, with z taken as 0: [3, 4] becomes (3, 4, 0).
            if (Numbers(node, 2, 3) is { } v) { value = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); return true; }
            return Fail(node, what, "numbers [x, y] or [x, y, z]");
        }
        if (type == typeof(Quaternion))
        {
            if (ReadRotation(node) is { } q) { value = q; return true; }
            return Fail(node, what, "an angle in degrees or [x, y, z] degrees");
        }
        if (type == typeof(Color))
        {
            if (ReadColor(node) is { } c) { value = c; return true; }
            return Fail(node, what, "a colour: \"#rrggbb\", \"#rrggbbaa\", [r, g, b, a] from 0 to 1, or a name such as white");
        }
        if (type == typeof(SceneObject)) return ReadObject(node, holder, what, out value);
        if (type == typeof(Transform))
        {
            if (!ReadPath(node, holder, what, out var obj)) return false;
            value = obj?.Transform;
            return true;
        }
        // A component field names an object, and the component is then looked up on that object by
        // the field's type. Interfaces work the same way, so a field may ask for whatever
        // component implements one. Collection interfaces are kept out, because a list is not an
        // object path.
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type)))
        {
            if (!ReadPath(node, holder, what, out var obj)) return false;
            if (obj is null) return true;
            value = obj.GetComponent(type);
            return value is not null || Fault(node, what, $"object '{Text(node)}' has no {type.Name}");
        }
        if (type == typeof(Sprite)) return ReadAsset(node, what, "sprite", n => content.Assets.GetSprite(n), out value);
        if (type == typeof(Texture)) return ReadAsset(node, what, "texture", n => content.Assets.GetTexture(n), out value);
        if (type == typeof(AudioClip)) return ReadAsset(node, what, "audio clip", n => content.Assets.GetClip(n), out value);
        if (type == typeof(Material)) return ReadAsset(node, what, "material", n => content.Assets.GetMaterial(n), out value);
        if (type == typeof(AnimatorController))
        {
            if (Text(node) is not { } name || node is not YamlScalarNode) return Fail(node, what, "the name of an animation controller");
            // The library is handed the fault list along with the file and line, so nothing is
            // added here when it returns null.
            value = content.Controllers.Get(name, file, YamlNodes.Line(node), faults);
            return value is not null;
        }
        if (type == typeof(LayerMask)) return ReadLayerMask(node, what, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(node, type.GetElementType()!, holder, what, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(node, type.GetGenericArguments()[0], holder, what, asArray: false, out value);
        // Matches only fields declared as exactly `object`, where the text itself has to decide
        // the type.
        if (type == typeof(object)) return ReadLoose(node, holder, what, out value);
        // Tested last, so that a type with its own notation above is not read as a mapping of
        // fields.
        if (IsPlainData(type)) return ReadData(node, type, holder, what, out value);
        return Fault(node, what, $"fields of type {type.Name} cannot be set from content");
    }

    // ---- scalars

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Accepts a member's name, matched with case, or its number.
    /// </summary>
    bool ReadEnum(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        var text = Text(node);
        if (node is YamlScalarNode && text is not null)
        {
            if (YamlNodes.TryInt(text, out var n))
            {
                // A number must belong to a defined member unless the enum is marked as flags,
                // where a combination such as 3 for 1 and 2 need not have a name of its own.
                value = Enum.ToObject(type, n);
                if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute))) return true;
                return Fault(node, what, $"{n} is not a value of {type.Name} ({Choices(type)})");
            }
            // Names are compared one by one because Enum.Parse on the raw text would also accept
            // comma-separated lists.
            foreach (var name in Enum.GetNames(type))
                if (name == text) { value = Enum.Parse(type, name); return true; }
            return Fault(node, what, $"'{text}' is not a value of {type.Name} ({Choices(type)}){NearestName.Hint(text, Enum.GetNames(type))}");
        }
        return Fail(node, what, $"one of {Choices(type)}");
    }

    static string Choices(Type enumType) => string.Join(", ", Enum.GetNames(enumType));

    /// <summary>
    /// Gives null for a wrong count, an entry that is not a number or one beyond MaxMagnitude. It
    /// reports nothing itself, so the caller can word the fault for its own type.
    /// </summary>
    static float[]? Numbers(YamlNode node, int min, int max)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max) return null;
        var result = new float[seq.Children.Count];
        for (var i = 0; i < result.Length; i++)
            if (!YamlNodes.TryFloat(YamlNodes.Text(seq.Children[i]), out result[i]) || MathF.Abs(result[i]) > MaxMagnitude) return null;
        return result;
    }

    /// Degrees: one number turns about z (the only turn a flat sprite sees), three are x, y, z.
    public static Quaternion? ReadRotation(YamlNode node)
    {
        // A single number is tried first: 90 becomes the angles (0, 0, 90). A list needs exactly
        // three entries, so [0, 90] gives null.
        if (YamlNodes.TryFloat(YamlNodes.Text(node), out var z)) return EulerAngles.ToQuaternion(new Vector3(0, 0, z));
        if (Numbers(node, 3, 3) is { } v) return EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        return null;
    }

    static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["clear"] = Color.Clear, ["red"] = Color.Red,
        ["green"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["gray"] = Color.Gray, ["grey"] = Color.Gray,
    };

    public static Color? ReadColor(YamlNode node)
    {
        if (node is YamlScalarNode { Value: { } text })
        {
            // A malformed hex text drops through to the names, matches none of them and ends as
            // null.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var hex)) return hex;
            if (NamedColors.TryGetValue(text, out var named)) return named;
            return null;
        }
        // List components run from 0 to 1, so [255, 0, 0] is refused instead of being scaled.
        // Alpha is 1 when left out.
        if (Numbers(node, 3, 4) is { } v && v.All(x => x is >= 0 and <= 1)) return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1);
        return null;
    }

    // ---- references

    bool ReadObject(YamlNode node, SceneObject holder, string what, out object? value)
    {
        value = null;
        if (node is YamlMappingNode map)
        {
            // The mapping must hold `template` and nothing else; any further key makes it a fault,
            // so that the extra key is not silently dropped.
            if (map.Children.Count == 1 && YamlNodes.Get(map, "template") is { } nameNode && Text(nameNode) is { } name)
            {
                value = content.Templates.Get(name, file, YamlNodes.Line(nameNode), faults);
                return value is not null;
            }
            return Fault(node, what, $"expected an object path or {{ template: name }}");
        }
        if (!ReadPath(node, holder, what, out var obj)) return false;
        value = obj;
        return true;
    }

    /// <summary>
    /// Returns true only with a non-null object. The holder is passed along because the lookup
    /// takes it together with the path.
    /// </summary>
    bool ReadPath(YamlNode node, SceneObject holder, string what, out SceneObject? obj)
    {
        obj = null;
        if (node is not YamlScalarNode { Value: { } path }) return Fail(node, what, "an object path such as Player/Body");
        obj = paths.Find(path, holder);
        return obj is not null || Fault(node, what, $"no object at path '{path}'{paths.Hint(path, holder)}");
    }

    /// <summary>
    /// Shared by the asset types: `load` does the lookup and `kind` only words the messages. The
    /// two exception types caught here become faults, one for a missing asset and one for a broken
    /// one; other exceptions pass through.
    /// </summary>
    bool ReadAsset(YamlNode node, string what, string kind, Func<string, object> load, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { Length: > 0 } name }) return Fail(node, what, $"the name of a {kind}");
        try
        {
            value = load(name);
            return true;
        }
        catch (AssetNotFoundException e)
        {
            return Fault(node, what, $"missing {kind}: {e.Message}");
        }
        catch (ContentException e)
        {
            return Fault(node, what, $"{kind} '{name}' is broken: {e.Message}");
        }
    }

    bool ReadLayerMask(YamlNode node, string what, out object? value)
    {
        value = null;
        // Sorts the input into names or null. A single word becomes a list of one, and entries of
        // a sequence count as names even if they look like numbers. A lone whole number gives null
        // and is read below as raw bits.
        var names = node switch
        {
            YamlScalarNode s when !YamlNodes.TryInt(s.Value, out _) => [s.Value ?? ""],
            YamlSequenceNode seq => seq.Children.Select(c => Text(c) ?? "").ToList(),
            _ => null as List<string>,
        };
        int bits;
        if (names is null)
        {
            // The number is the mask itself, not a layer index: 5 is binary 101 and selects layers
            // 0 and 2.
            if (!YamlNodes.TryInt(Text(node), out bits)) return Fail(node, what, "a list of layer names such as [Ground, Wall]");
        }
        else
        {
            // Each layer sets its own bit, so layers 3 and 5 give 8 + 32 = 40. An empty list gives
            // 0.
            bits = 0;
            var ok = true;
            foreach (var name in names)
            {
                var layer = content.Layers.NameToLayer(name);
                if (layer < 0)
                {
                    // The loop goes on after an unknown name so that each one is reported, but a
                    // single failure rejects the whole mask.
                    ok = Fault(node, what, $"unknown layer '{name}'{NearestName.Hint(name, content.Layers.KnownNames)}");
                    continue;
                }
                bits |= 1 << layer;
            }
            if (!ok) return false;
        }
        value = new LayerMask(bits);
        return true;
    }

    // ---- lists and data

    bool ReadList(YamlNode node, Type element, SceneObject holder, string what, bool asArray, out object? value)
    {
        // Succeeds even when entries were dropped, so later items move up: in [a, bad, c], c lands
        // at index 1, while the fault still names entry 1 of the YAML list.
        value = null;
        List<object?> items = [];
        if (node is YamlScalarNode { Value: not null } && element == typeof(Sprite))
        {
            // A list of sprites may name a whole animation of a sheet: "player/run".
            if (!ReadAsset(node, what, "animation", n => content.Assets.GetFrames(n), out var frames)) return false;
            items.AddRange(((IReadOnlyList<Sprite>)frames!).Cast<object?>());
        }
        else if (node is YamlSequenceNode seq)
        {
            // A broken entry is left out (and reported); the good ones still count.
            for (var i = 0; i < seq.Children.Count; i++)
                if (TryRead(seq.Children[i], element, holder, $"{what}[{i}]", out var item)) items.Add(item);
        }
        else return Fail(node, what, "a list");

        if (asArray)
        {
            // The element type is known only at run time, so the array or list is created by
            // reflection. The items already have that type, because TryRead produced them for
            // `element`.
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return true;
    }

    /// A field of type object takes what the text looks like: a whole number, a number, a
    /// boolean, text (quoted text stays text) or `{ object: path }`.
    bool ReadLoose(YamlNode node, SceneObject holder, string what, out object? value)
    {
        value = null;
        switch (node)
        {
            case YamlScalarNode s when YamlNodes.IsQuoted(s):
                value = s.Value ?? "";
                return true;
            case YamlScalarNode s:
                // The order decides the type: 3 becomes an int, 3.5 a float and true a bool, and
                // whatever is left stays text. Trying float first would turn whole numbers into
                // floats as well.
                if (YamlNodes.TryInt(s.Value, out var i)) value = i;
                else if (YamlNodes.TryFloat(s.Value, out var f)) value = f;
                else if (YamlNodes.TryBool(s.Value, out var b)) value = b;
                else value = s.Value ?? "";
                return true;
            case YamlMappingNode map when map.Children.Count == 1 && YamlNodes.Get(map, "object") is { } pathNode:
                if (!ReadPath(pathNode, holder, what, out var obj)) return false;
                value = obj;
                return true;
            default:
                return Fail(node, what, "a number, true or false, text, or { object: path }");
        }
    }

    /// <summary>
    /// A data type must be one that ReadData can create: a value type, or a concrete class with a
    /// parameterless constructor, public or not. Types in System namespaces are refused, which
    /// keeps framework types such as dictionaries from being filled member by member.
    /// </summary>
    static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    bool ReadData(YamlNode node, Type type, SceneObject holder, string what, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) return Fail(node, what, $"a mapping of {type.Name} fields");
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        var ok = WriteMembers(instance, map, holder, what);
        // The instance is handed out even when a field failed, but the false result makes callers
        // drop it. One bad field therefore leaves the whole nested object unset, whereas a
        // component keeps the fields that were read correctly.
        value = instance;
        return ok;
    }

    /// <summary>
    /// Suffix for fault messages, kept as a field so that nested readers need not pass the object's
    /// name along. It is empty outside WriteComponent, so direct calls to WriteMembers report
    /// without it.
    /// </summary>
    string _where = "";

    /// Sets the fields of a component; messages name the field and the object, e.g.
    /// "PlayerMovement.speed on 'Player': expected a number, not 'fast'".
    public bool WriteComponent(Component component, YamlMappingNode map, SceneObject holder)
    {
        _where = $" on '{holder.Name}'";
        try
        {
            return WriteMembers(component, map, holder, component.GetType().Name);
        }
        finally
        {
            // Cleared even if an exception escapes, or later faults would name the wrong object.
            _where = "";
        }
    }

    /// Sets each key of the mapping on the matching member of `target`; false if any failed.
    public bool WriteMembers(object target, YamlMappingNode map, SceneObject holder, string owner)
    {
        // Members are written one at a time as they are read, so `target` keeps the good ones when
        // the result is false.
        var members = MemberLookup.DataMembers(target.GetType());
        var ok = true;
        foreach (var (key, keyNode, valueNode) in YamlNodes.Entries(map))
        {
            if (!members.TryGetValue(key, out var member))
            {
                ok = Fault(keyNode, owner, $"unknown field '{key}'{NearestName.Hint(key, members.Keys)}");
                continue;
            }
            if (!TryRead(valueNode, member.Type, holder, $"{owner}.{key}", out var v))
            {
                ok = false;
                continue;
            }
            // A setter may reject a value that was read correctly. Reflection wraps the setter's
            // own exception, so it is unwrapped below to show its message and not the generic one
            // from the wrapper.
            try
            {
                member.Set(target, v);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
                ok = Fault(valueNode, $"{owner}.{key}", inner.Message);
            }
        }
        return ok;
    }

    // ---- faults

    static string? Text(YamlNode node) => YamlNodes.Text(node);

    /// <summary>
    /// Words a mismatch of shape as "expected X, not Y", showing the text of a scalar but only the
    /// form of a list or mapping.
    /// </summary>
    bool Fail(YamlNode node, string what, string expected)
    {
        var got = node switch
        {
            YamlScalarNode s => $"'{s.Value}'",
            YamlSequenceNode => "a list",
            YamlMappingNode => "a mapping",
            _ => "nothing",
        };
        return Fault(node, what, $"expected {expected}, not {got}");
    }

    /// <summary>
    /// The result is false every time, which lets callers write `return Fault(...)`, `ok =
    /// Fault(...)` or `found || Fault(...)` and report and fail in one step.
    /// </summary>
    bool Fault(YamlNode node, string what, string message)
    {
        faults.Add(file, node, $"{what}{_where}: {message}");
        return false;
    }
}
