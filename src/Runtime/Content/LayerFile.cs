using Tovasko.Runtime.Physics;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// The 32 layer names and the pairs of layers that never collide, from layers.yaml:
///
///     layers:
///       0: Default
///       8: Ground
///       9: Player
///     ignore:
///       - [Player, PlayerMask]
public sealed class LayerFile
{
    public const int Count = 32;

    readonly string[] _names = new string[Count];
    readonly List<(int A, int B)> _ignored = [];

    public LayerFile()
    {
        _names[0] = "Default";
    }

    /// Index to name; unnamed layers are empty.
    public IReadOnlyList<string?> Names => _names;

    public IReadOnlyList<(int A, int B)> IgnoredPairs => _ignored;

    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => (uint)layer < Count ? _names[layer] : null;

    public IEnumerable<string> KnownNames => _names.Where(n => n is not null)!;

    /// A layer by name or number; null with a message when there is no such layer.
    public int? Parse(string text, out string? problem)
    {
        problem = null;
        if (YamlNodes.TryInt(text, out var n))
        {
            if ((uint)n < Count) return n;
            problem = $"layer {n} is outside 0..31";
            return null;
        }
        var layer = NameToLayer(text);
        if (layer >= 0) return layer;
        problem = $"unknown layer '{text}'{NearestName.Hint(text, KnownNames)}";
        return null;
    }

    /// The names and ignored pairs in the shape the physics world takes them.
    public LayerData ToData()
    {
        var data = new LayerData();
        for (var i = 0; i < Count; i++)
            if (_names[i] is { } name) data.Names[i] = name;
        foreach (var (a, b) in _ignored) data.Ignore.Add([_names[a]!, _names[b]!]);
        return data;
    }

    /// Makes these layers the ones the engine's physics and layer masks use from now on.
    public void UseIn(Engine engine) => engine.Layers = LayerTable.FromData(ToData());

    public static LayerFile Load(ContentFolder content, ContentFaults faults)
    {
        var table = new LayerFile();
        var path = content.PathOf(ContentFolder.LayersFile);
        if (!File.Exists(path)) return table;
        var root = YamlNodes.LoadFile(path, faults, content.Root);
        if (root is null) return table;
        foreach (var (key, keyNode, value) in YamlNodes.Entries(root))
        {
            switch (key)
            {
                case "layers":
                    if (value is not YamlMappingNode layers)
                    {
                        faults.Add(path, value, "'layers' must map layer numbers to names, e.g. 8: Ground");
                        break;
                    }
                    foreach (var (num, numNode, nameNode) in YamlNodes.Entries(layers))
                    {
                        if (!YamlNodes.TryInt(num, out var index) || (uint)index >= Count)
                            faults.Add(path, numNode, $"layer number '{num}' must be a whole number from 0 to 31");
                        else if (YamlNodes.Text(nameNode) is not { Length: > 0 } name)
                            faults.Add(path, nameNode, $"layer {index} needs a name");
                        else if (table.NameToLayer(name) is var other && other >= 0 && other != index)
                            faults.Add(path, nameNode, $"layer name '{name}' is used by layer {other} already");
                        else table._names[index] = name;
                    }
                    break;
                case "ignore":
                    if (value is not YamlSequenceNode pairs)
                    {
                        faults.Add(path, value, "'ignore' must be a list of layer pairs, e.g. [Player, PlayerMask]");
                        break;
                    }
                    foreach (var pair in pairs)
                    {
                        if (pair is not YamlSequenceNode { Children.Count: 2 } two)
                        {
                            faults.Add(path, pair, "each ignored pair is two layer names, e.g. [Player, PlayerMask]");
                            continue;
                        }
                        var a = table.Parse(YamlNodes.Text(two[0]) ?? "", out var pa);
                        var b = table.Parse(YamlNodes.Text(two[1]) ?? "", out var pb);
                        if (pa is not null) faults.Add(path, two[0], pa);
                        if (pb is not null) faults.Add(path, two[1], pb);
                        if (a is { } la && b is { } lb) table._ignored.Add((la, lb));
                    }
                    break;
                default:
                    faults.Add(path, keyNode, $"unknown key '{key}'{NearestName.Hint(key, ["layers", "ignore"])}");
                    break;
            }
        }
        return table;
    }
}
