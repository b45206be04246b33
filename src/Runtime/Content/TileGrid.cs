/*
 * Builds a level's tiles as scene objects from one YAML mapping. Build reads the grid's own
 * settings, has ReadKinds turn each character into a Kind, blanks out unknown characters, and then
 * makes one holder with a group per kind in use. Sprites are placed cell by cell, while colliders
 * come from the rectangles that Merge returns; both are positioned through Centre. Component types
 * are looked up by name and their members written through reflection, by RequireType, Add and Set.
 * Bad content is reported to the builder's faults and replaced with a default where one exists, so
 * a single pass can report several mistakes.
 */
using System.Numerics;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// Level geometry drawn as characters, one per tile, rows from the top:
///
///     tiles:
///       - name: Ground            # the object that holds the tiles
///         origin: [0, 0]          # world position of the bottom-left corner of the bottom row
///         size: 1                 # world units per tile
///         kinds:
///           "#": { tag: Platform, layer: Ground, sprite: tiles/ground/0 }
///           "L": { tag: Lava, layer: Ground, sprite: tiles/lava/0 }
///           "~": { sprite: tiles/grass/0, solid: false, order: -1 }
///         rows: |
///           ~~......~~
///           ##..LL..##
///
/// Every tile becomes a sprite (a static one, which the window draws from cached chunks while it
/// stays as laid out); solid tiles of one kind are merged into as few box colliders as
/// the greedy rectangle cover gives (runs along a row, then down while the run repeats), each on
/// an object with the kind's tag and layer. `.` and space are empty.
public static class TileGrid
{
    /// <summary>
    /// Handed to CheckKeys as the permitted keys, so a key newly read in Build or ReadKinds has to
    /// be listed in the matching array too.
    /// </summary>
    static readonly string[] GridKeys = ["name", "origin", "size", "kinds", "rows", "position"];
    static readonly string[] KindKeys = ["name", "tag", "layer", "sprite", "solid", "trigger", "order", "sortingLayer"];

    /// <summary>
    /// One entry of `kinds` after defaults are applied. Sprite is null when none was named or when
    /// loading failed, and such a kind can still be solid. SortingLayer is null when absent, which
    /// leaves the renderer's own value alone.
    /// </summary>
    sealed record Kind(char Symbol, string Name, string Tag, int Layer, Sprite? Sprite, bool Solid, bool Trigger, int Order, string? SortingLayer);

    /// <summary>
    /// Measured in cells, not world units: Column and Row name the top-left cell, with Row counted
    /// downwards from the first text row.
    /// </summary>
    public readonly record struct Rect(int Column, int Row, int Width, int Height);

    /// <summary>
    /// Returns null only when the node is not a mapping or `rows` is missing. After any other fault
    /// the grid is still built, with the faulty part defaulted or left out.
    /// </summary>
    public static SceneObject? Build(ObjectBuilder builder, YamlNode node)
    {
        if (node is not YamlMappingNode map)
        {
            builder.Fault(node, "a tile grid is a mapping with kinds and rows");
            return null;
        }
        YamlNodes.CheckKeys(builder.File, map, GridKeys, "tile grid", builder.Faults);

        var content = builder.Content;
        var name = YamlNodes.Text(YamlNodes.Get(map, "name")) ?? "Tiles";
        var origin = Vector2.Zero;
        if (YamlNodes.Get(map, "origin") is { } originNode)
        {
            if (originNode is YamlSequenceNode { Children.Count: 2 } o && YamlNodes.TryFloat(YamlNodes.Text(o[0]), out var ox) && YamlNodes.TryFloat(YamlNodes.Text(o[1]), out var oy))
                origin = new Vector2(ox, oy);
            else builder.Fault(originNode, "tile grid 'origin' must be [x, y]");
        }
        float size = 1;
        if (YamlNodes.Get(map, "size") is { } sizeNode && !(YamlNodes.TryFloat(YamlNodes.Text(sizeNode), out size) && size > 0))
        {
            // TryFloat has already written to `size` by the time the check fails, so the default
            // must be put back here. Zero and negative numbers end up here as well.
            builder.Fault(sizeNode, "tile grid 'size' must be a positive number of world units");
            size = 1;
        }

        var kinds = ReadKinds(builder, YamlNodes.Get(map, "kinds"), map);
        if (YamlNodes.Get(map, "rows") is not YamlScalarNode { Value: { } text } rowsNode)
        {
            builder.Fault(YamlNodes.Get(map, "rows") ?? map, "a tile grid needs 'rows', a block of text (rows: |)");
            return null;
        }
        // Trailing empty rows must go because heights are counted from the last row: one left over
        // would lift the whole grid by a tile. Rows made of dots or spaces are kept and do count.
        var rows = text.Replace("\r", "").Split('\n').ToList();
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        // A block scalar's first row sits on the line after `rows: |`.
        var firstLine = YamlNodes.Line(rowsNode) + (rowsNode.Style is YamlDotNet.Core.ScalarStyle.Literal or YamlDotNet.Core.ScalarStyle.Folded ? 1 : 0);
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                // An unknown character is reported once, at its own line and column, then
                // overwritten with a dot so that it counts as empty. Swapping one character for
                // one keeps the row length, and so the column numbers, unchanged.
                var ch = rows[r][c];
                if (ch is '.' or ' ' || kinds.ContainsKey(ch)) continue;
                builder.Faults.Add(builder.File, firstLine + r, $"tile grid '{name}': unknown tile '{ch}' at column {c + 1} (kinds: {string.Join(" ", kinds.Keys)})");
                rows[r] = rows[r].Remove(c, 1).Insert(c, ".");
            }

        // Created only after `rows` has been checked, so returning null leaves no half-built
        // object in the scene. The holder alone carries the origin; the positions below are
        // relative to it.
        var holder = builder.NewObject(name, null);
        holder.Transform.LocalPosition = new Vector3(origin, 0);
        builder.AddRoot(holder);

        // Each component type is asked for only if some kind needs it, so a purely decorative grid
        // raises no fault over a missing BoxCollider. If a needed type is missing, that half is
        // skipped and the other is still built.
        var colliderType = kinds.Values.Any(k => k.Solid) ? RequireType(builder, map, "BoxCollider") : null;
        var rendererType = kinds.Values.Any(k => k.Sprite is not null) ? RequireType(builder, map, "SpriteRenderer") : null;

        foreach (var kind in kinds.Values)
        {
            var cells = new List<(int C, int R)>();
            for (var r = 0; r < rows.Count; r++)
                for (var c = 0; c < rows[r].Length; c++)
                    if (rows[r][c] == kind.Symbol) cells.Add((c, r));
            // A kind that is declared but never drawn gets no group object.
            if (cells.Count == 0) continue;
            var group = builder.NewObject(kind.Name, holder);
            group.Tag = kind.Tag;
            group.Layer = kind.Layer;

            if (kind.Sprite is not null && rendererType is not null)
                foreach (var (c, r) in cells)
                {
                    var tile = builder.NewObject($"{kind.Name} {c},{r}", group);
                    tile.Tag = kind.Tag;
                    tile.Layer = kind.Layer;
                    tile.Transform.LocalPosition = new Vector3(Centre(c, r, 1, 1, rows.Count, size), 0);
                    var renderer = Add(tile, rendererType);
                    Set(renderer, "Sprite", kind.Sprite);
                    Set(renderer, "SortingOrder", kind.Order);
                    if (kind.SortingLayer is not null) Set(renderer, "SortingLayer", kind.SortingLayer);
                    // StaticTile is not set through Set, so it needs the concrete renderer class;
                    // the type found by name is only known as a Component until this test.
                    if (renderer is Rendering.SpriteRenderer sprite) sprite.StaticTile = true;
                }

            if (kind.Solid && colliderType is not null)
            {
                var index = 0;
                // Colliders are merged but sprites are not: a 4 by 2 block of one kind gives eight
                // sprite objects and a single box.
                foreach (var rect in Merge(rows, kind.Symbol))
                {
                    var box = builder.NewObject($"{kind.Name} collider {index++}", group);
                    box.Tag = kind.Tag;
                    box.Layer = kind.Layer;
                    box.Transform.LocalPosition = new Vector3(Centre(rect.Column, rect.Row, rect.Width, rect.Height, rows.Count, size), 0);
                    var collider = Add(box, colliderType);
                    Set(collider, "Size", new Vector2(rect.Width * size, rect.Height * size));
                    if (kind.Trigger) Set(collider, "IsTrigger", true);
                }
            }
        }
        return holder;
    }

    /// Greedy cover of the cells holding `symbol`: the longest run along a row, extended down
    /// while the rows below repeat it exactly.
    public static List<Rect> Merge(IReadOnlyList<string> rows, char symbol)
    {
        // One flag per cell, shaped like the rows, which may differ in length. A cell is marked
        // once a rectangle takes it, so rectangles never overlap.
        var used = rows.Select(r => new bool[r.Length]).ToArray();
        // The bounds are tested before indexing, so a short row simply ends early and probing past
        // the last row is false. Both growing loops below rely on that to stop.
        bool Free(int c, int r) => r < rows.Count && c < rows[r].Length && rows[r][c] == symbol && !used[r][c];
        var result = new List<Rect>();
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (!Free(c, r)) continue;
                var w = 1;
                while (Free(c + w, r)) w++;
                // The row below only has to contain the run; it may be wider. With "##" above
                // "###", the first rectangle is 2 by 2 at (0,0) and the leftover cell becomes 1 by
                // 1 at (2,1). With "###" above "##", the third column fails, so the result is 3 by
                // 1 and then 2 by 1.
                var h = 1;
                while (Enumerable.Range(c, w).All(x => Free(x, r + h))) h++;
                for (var y = r; y < r + h; y++)
                    for (var x = c; x < c + w; x++) used[y][x] = true;
                result.Add(new Rect(c, r, w, h));
            }
        return result;
    }

    /// <summary>
    /// Text rows run downwards while world y runs up, so the row is subtracted from the row count.
    /// In a grid of 3 rows with size 1, the bottom-left cell (column 0, row 2) is centred at (0.5,
    /// 0.5), and a 4 by 2 rectangle at column 0, row 1 at (2, 1).
    /// </summary>
    static Vector2 Centre(int column, int row, int width, int height, int rowCount, float size) =>
        new((column + width / 2f) * size, (rowCount - row - height / 2f) * size);

    /// <summary>
    /// Returns the usable kinds by character. A kind that is refused here is absent from the
    /// result, so Build also reports each tile drawn with it as unknown.
    /// </summary>
    static Dictionary<char, Kind> ReadKinds(ObjectBuilder builder, YamlNode? node, YamlMappingNode grid)
    {
        var kinds = new Dictionary<char, Kind>();
        if (node is not YamlMappingNode map)
        {
            builder.Fault(node ?? grid, "a tile grid needs 'kinds', a mapping from a character to a tile kind");
            return kinds;
        }
        foreach (var (symbol, symbolNode, value) in YamlNodes.Entries(map))
        {
            // Length counts UTF-16 units, so a symbol stored as a surrogate pair, such as most
            // emoji, is refused; Build likewise scans the rows one char at a time.
            if (symbol.Length != 1 || symbol is "." or " ")
            {
                builder.Fault(symbolNode, $"tile kind '{symbol}' must be one character other than '.' and space");
                continue;
            }
            if (value is not YamlMappingNode k)
            {
                builder.Fault(value, $"tile kind '{symbol}' must be a mapping (tag, layer, sprite, solid, trigger, order)");
                continue;
            }
            YamlNodes.CheckKeys(builder.File, k, KindKeys, "tile kind", builder.Faults);
            var tag = YamlNodes.Text(YamlNodes.Get(k, "tag")) ?? "Untagged";
            var layer = 0;
            if (YamlNodes.Get(k, "layer") is { } layerNode)
            {
                // Parse gives either a layer or the text of the problem. On a problem the kind
                // stays on layer 0.
                if (builder.Content.Layers.Parse(YamlNodes.Text(layerNode) ?? "", out var problem) is { } l) layer = l;
                else builder.Fault(layerNode, problem!);
            }
            Sprite? sprite = null;
            if (YamlNodes.Get(k, "sprite") is { } spriteNode)
            {
                var spriteName = YamlNodes.Text(spriteNode) ?? "";
                // A sprite that fails to load costs the kind only its picture: `sprite` stays null
                // and the kind is still added, colliders included.
                try
                {
                    sprite = builder.Content.Assets.GetSprite(spriteName);
                }
                catch (AssetNotFoundException e)
                {
                    builder.Fault(spriteNode, $"tile kind '{symbol}': missing sprite: {e.Message}");
                }
                catch (ContentException e)
                {
                    builder.Fault(spriteNode, $"tile kind '{symbol}': sprite '{spriteName}' is broken: {e.Message}");
                }
            }
            // An absent key gives the fallback silently, while an unreadable value gives it along
            // with a fault. That makes a kind solid and not a trigger unless it says otherwise.
            bool Flag(string key, bool fallback)
            {
                var n = YamlNodes.Get(k, key);
                if (n is null) return fallback;
                if (YamlNodes.TryBool(YamlNodes.Text(n), out var b)) return b;
                builder.Fault(n, $"tile kind '{symbol}': '{key}' must be true or false");
                return fallback;
            }
            var order = 0;
            if (YamlNodes.Get(k, "order") is { } orderNode && !YamlNodes.TryInt(YamlNodes.Text(orderNode), out order))
                builder.Fault(orderNode, $"tile kind '{symbol}': 'order' must be a whole number");
            // The name falls back to the tag, then to the symbol: a kind tagged Lava is called
            // "Lava", and an untagged "~" is called "Tiles '~'".
            var kindName = YamlNodes.Text(YamlNodes.Get(k, "name")) ?? (tag != "Untagged" ? tag : $"Tiles '{symbol}'");
            kinds[symbol[0]] = new Kind(symbol[0], kindName, tag, layer, sprite, Flag("solid", true), Flag("trigger", false), order,
                YamlNodes.Text(YamlNodes.Get(k, "sortingLayer")));
        }
        return kinds;
    }

    /// <summary>
    /// The fault is placed on the grid's mapping, since no single key asks for the component.
    /// </summary>
    static Type? RequireType(ObjectBuilder builder, YamlNode at, string name)
    {
        var type = builder.Content.Types.Find(name, out _);
        if (type is null) builder.Fault(at, $"tile grids need the {name} component, which this build does not have");
        return type;
    }

    static Component Add(SceneObject obj, Type type) => obj.AddComponent(type);

    /// <summary>
    /// Writes nothing, and reports nothing, when the member does not exist or its type does not
    /// accept the value as it is. Numbers are not converted: an int is not written to a float
    /// member, so callers must pass the exact type.
    /// </summary>
    static void Set(Component c, string member, object value)
    {
        if (MemberLookup.DataMembers(c.GetType()).TryGetValue(member, out var m) && m.Type.IsInstanceOfType(value)) m.Set(c, value);
    }
}
