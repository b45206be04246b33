namespace Tovasko.Runtime.Physics;

/// The 32 layer names and which layers collide with which. Read-only once made, so a world and
/// the masks built from it never see it change under them.
public sealed class LayerTable
{
    public const int Count = 32;

    readonly string?[] _names = new string?[Count];
    readonly uint[] _collides = new uint[Count];

    LayerTable()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// The table the game uses until content data supplies one.
    public static LayerTable Default { get; } = MakeDefault();

    static LayerTable MakeDefault()
    {
        var t = new LayerTable();
        string[] names = ["Default", "Ground", "Player", "Enemy", "Wall", "Pickup", "Bullet", "Box", "UI"];
        for (var i = 0; i < names.Length; i++) t._names[i] = names[i];
        return t;
    }

    /// Builds a table from content data. Faulty entries are left out and described in `errors`
    /// (one line each), so a content check can report them all at once.
    public static LayerTable FromData(LayerData data, ICollection<string>? errors = null)
    {
        var t = new LayerTable();
        foreach (var (index, name) in data.Names ?? [])
        {
            if ((uint)index >= Count) { errors?.Add($"layer {index} ('{name}'): layers run from 0 to {Count - 1}"); continue; }
            if (string.IsNullOrWhiteSpace(name)) { errors?.Add($"layer {index}: the name is empty"); continue; }
            var existing = Array.IndexOf(t._names, name);
            if (existing >= 0) { errors?.Add($"layer {index}: the name '{name}' is already layer {existing}"); continue; }
            t._names[index] = name;
        }
        foreach (var pair in data.Ignore ?? [])
        {
            if (pair is not { Count: 2 }) { errors?.Add($"ignore [{string.Join(", ", pair ?? [])}]: an entry names exactly two layers"); continue; }
            var a = t.NameToLayer(pair[0]);
            var b = t.NameToLayer(pair[1]);
            if (a < 0 || b < 0)
            {
                errors?.Add($"ignore [{pair[0]}, {pair[1]}]: no layer named '{(a < 0 ? pair[0] : pair[1])}'");
                continue;
            }
            t.SetCollides(a, b, false);
        }
        return t;
    }

    /// A copy with one pair of the matrix changed.
    public LayerTable WithCollision(int a, int b, bool collide)
    {
        var t = new LayerTable();
        Array.Copy(_names, t._names, Count);
        Array.Copy(_collides, t._collides, Count);
        t.SetCollides(a, b, collide);
        return t;
    }

    void SetCollides(int a, int b, bool collide)
    {
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    public bool Collides(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    /// The layer's name, or "" for an unnamed layer.
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// The layer of that name, or -1.
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// The layers of these names; an unknown name goes to `log` and is left out.
    public LayerMask Mask(IEnumerable<string> names, GameLog? log = null)
    {
        var bits = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0) log?.Error($"Layer mask: there is no layer named '{name}'; it is left out.");
            else bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }
}
