/*
 * Compiles a text description of pixel art into one texture and the sprites cut from it. Parse
 * finds the palette, turns every frame into a Grid of colours through ParseFrame, lets Pack choose
 * a place for each, then copies the grids into the texture and makes a Sprite for each place.
 * Packing waits until all frames are parsed because the texture's size depends on all of them. The
 * grids, their places and the sprites are matched by position alone, so all three must keep file
 * order.
 */
using System.Numerics;
using Tovasko.Runtime.Graphics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Assets;

/// One `*.sprite.yaml` source turned into one texture (all frames packed together, so a backend
/// draws them in one batch) and its named sprites `sheet/animation/index`. The format is described
/// in content/art/README.md.
public sealed class SpriteSheet
{
    public const string Extension = ".sprite.yaml";

    /// Pixels left empty between packed frames.
    public const int Padding = 1;

    readonly Dictionary<string, IReadOnlyList<Sprite>> _animations;

    SpriteSheet(string name, Texture texture, Dictionary<string, IReadOnlyList<Sprite>> animations, List<string> order)
    {
        Name = name;
        Texture = texture;
        _animations = animations;
        AnimationNames = order;
        // Built from the name list because a dictionary does not promise to keep file order.
        Sprites = order.SelectMany(a => animations[a]).ToList();
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// Animations in file order.
    public IReadOnlyList<string> AnimationNames { get; }

    /// Every sprite, animation by animation in file order.
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>
    /// On false, frames is null despite its type.
    /// </summary>
    public bool TryGetAnimation(string animation, out IReadOnlyList<Sprite> frames) =>
        _animations.TryGetValue(animation, out frames!);

    /// Loads a sheet; `resolvePalette` turns the absolute path of the referenced palette into a
    /// palette (so a library can share one), default `Palette.Load`.
    public static SpriteSheet Load(string file, string name, Func<string, Palette>? resolvePalette = null) =>
        Parse(file, name, YamlNodes.ReadTextOrThrow(file), resolvePalette);


    public static SpriteSheet Parse(string file, string name, string text, Func<string, Palette>? resolvePalette = null)
    {
        resolvePalette ??= Palette.Load;
        var root = YamlNodes.ParseOrThrow(file, text);
        var f = new Fields(file, root, "sprite sheet");

        // The palette is named relative to this file; without a name, the nearest palette.yaml in
        // this folder or a folder above it.
        var paletteNode = f.Optional("palette");
        // Only the default name is searched for in parent folders. A palette named in the sheet
        // must be exactly where it says, relative to the sheet's folder.
        var paletteRef = paletteNode is null ? "palette.yaml" : f.Scalar(paletteNode, "palette");
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        var palettePath = Path.GetFullPath(Path.Combine(folder, paletteRef));
        // Starts at the parent, since the sheet's own folder is already in palettePath, and stops
        // at the first hit or above the root. If nothing is found, palettePath still names the
        // sheet's folder, and the error shows that.
        for (var up = Path.GetDirectoryName(folder); paletteNode is null && !File.Exists(palettePath) && up is not null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(Path.Combine(up, paletteRef)))
                palettePath = Path.Combine(up, paletteRef);
        }
        if (!File.Exists(palettePath))
            throw new ContentException(file, paletteNode is null ? 1 : YamlNodes.Line(paletteNode), $"palette '{paletteRef}' not found (looked for {palettePath})");
        var palette = resolvePalette(palettePath);

        // Sheet-wide settings that an animation may override. A null size lets each frame take its
        // size from its own rows.
        var defaults = new FrameSettings(
            f.Has("frame") ? Size(f, f.Required("frame"), "frame") : null,
            f.Has("pivot") ? Pivot(f, f.Required("pivot")) : new Vector2(0.5f, 0.5f),
            f.Float("pixelsPerUnit", Sprite.DefaultPixelsPerUnit, 0.001f));
        // The node is kept beside the flag for the error below; the flag can only be true if the
        // node exists.
        var repeatNode = f.Optional("repeat");
        var repeat = f.Bool("repeat", false);
        var animationsNode = f.Required("animations");
        f.CheckUnknown();
        if (animationsNode is not YamlMappingNode animations || animations.Children.Count == 0)
            throw f.Error(animationsNode, "sprite sheet: 'animations' must map animation names to lists of frames");

        // Parse every frame to pixel grids first, then pack.
        var parsed = new List<(string Animation, List<Grid> Frames, FrameSettings Settings)>();
        foreach (var (keyNode, value) in animations.Children)
        {
            var anim = (keyNode as YamlScalarNode)?.Value ?? "";
            if (anim.Length == 0 || anim.Contains('/') || anim.Any(char.IsWhiteSpace))
                throw f.Error(keyNode, $"animation name '{anim}' must be a word without '/' or spaces");
            if (parsed.Any(p => p.Animation == anim))
                throw f.Error(keyNode, $"animation '{anim}' is defined twice");
            // The overrides below make copies, so one animation's settings do not leak into the
            // next.
            var settings = defaults;
            YamlNode framesNode = value;
            if (value is YamlMappingNode)
            {
                var af = new Fields(file, value, $"animation '{anim}'");
                if (af.Has("frame"))
                    settings = settings with { Size = Size(af, af.Required("frame"), "frame") };
                if (af.Has("pivot"))
                    settings = settings with { Pivot = Pivot(af, af.Required("pivot")) };
                settings = settings with { PixelsPerUnit = af.Float("pixelsPerUnit", settings.PixelsPerUnit, 0.001f) };
                framesNode = af.Required("frames");
                af.CheckUnknown();
            }
            if (framesNode is not YamlSequenceNode frameList || frameList.Children.Count == 0)
                throw f.Error(framesNode, $"animation '{anim}' must be a list of frames (each a '|' block of pixel rows)");
            var grids = new List<Grid>();
            // Both lists are passed while still being filled, which is what limits a copy to
            // frames that come earlier in the file.
            for (var i = 0; i < frameList.Children.Count; i++)
                grids.Add(ParseFrame(f, palette, anim, i, frameList.Children[i], settings, parsed, grids));
            parsed.Add((anim, grids, settings));
        }

        var all = parsed.SelectMany(p => p.Frames).ToList();
        if (repeat && all.Count != 1)
            throw f.Error(repeatNode!, $"a repeating sheet (repeat: true) must have exactly one frame, it has {all.Count}");

        // A repeating texture must be exactly its frame: any padding or neighbour would show as a
        // gap when it tiles. Its single place is therefore the origin.
        var (width, height, places) = repeat ? (all[0].Width, all[0].Height, new[] { (0, 0) }) : Pack(all);
        var texture = new Texture(name, width, height, null, repeat);
        for (var i = 0; i < all.Count; i++)
            all[i].Blit(texture, places[i].Item1, places[i].Item2);

        var result = new Dictionary<string, IReadOnlyList<Sprite>>(StringComparer.Ordinal);
        // Runs on across animations, because places has one entry per frame of the whole sheet,
        // while i restarts and gives the index in the sprite's name.
        var k = 0;
        foreach (var (anim, frames, settings) in parsed)
        {
            var sprites = new List<Sprite>();
            for (var i = 0; i < frames.Count; i++, k++)
                sprites.Add(new Sprite($"{name}/{anim}/{i}", texture, new PixelRect(places[k].Item1, places[k].Item2, frames[i].Width, frames[i].Height), settings.Pivot, settings.PixelsPerUnit));
            result[anim] = sprites;
        }
        return new SpriteSheet(name, texture, result, parsed.Select(p => p.Animation).ToList());
    }

    sealed record FrameSettings((int W, int H)? Size, Vector2 Pivot, float PixelsPerUnit);

    static (int, int) Size(Fields f, YamlNode node, string key)
    {
        // Numbers come back as floats, so fractions are refused before the cast, which would
        // quietly turn 16.5 into 16.
        var v = f.Numbers(node, key, 2, 1, 4096);
        if (v[0] != MathF.Floor(v[0]) || v[1] != MathF.Floor(v[1]))
            throw f.Error(node, $"'{key}' must be whole pixels [width, height]");
        return ((int)v[0], (int)v[1]);
    }

    static Vector2 Pivot(Fields f, YamlNode node)
    {
        // Fractions of the frame, not pixels: 0.5, 0.5 is the centre.
        var v = f.Numbers(node, "pivot", 2, 0, 1);
        return new Vector2(v[0], v[1]);
    }

    static Grid ParseFrame(Fields f, Palette palette, string anim, int index, YamlNode node, FrameSettings settings,
        List<(string Animation, List<Grid> Frames, FrameSettings Settings)> earlier, List<Grid> current)
    {
        var what = $"frame {anim}/{index}";
        if (node is YamlMappingNode)
        {
            var cf = new Fields(f.File, node, what);
            var copyNode = cf.Required("copy");
            var copy = cf.Scalar(copyNode, "copy");
            var flipX = cf.Bool("flipX", false);
            var flipY = cf.Bool("flipY", false);
            cf.CheckUnknown();
            var parts = copy.Split('/');
            Grid? source = null;
            if (parts.Length == 2 && int.TryParse(parts[1], out var srcIndex))
            {
                // The current animation is not in the earlier list yet, so its own frames come
                // from current. For an unknown animation FirstOrDefault gives an empty tuple whose
                // Frames is null, hence the check below.
                var frames = parts[0] == anim ? current : earlier.FirstOrDefault(p => p.Animation == parts[0]).Frames;
                if (frames is not null && srcIndex >= 0 && srcIndex < frames.Count)
                    source = frames[srcIndex];
            }
            if (source is null)
                throw f.Error(copyNode, $"{what}: copy '{copy}' must name an earlier frame as animation/index");
            // Yields a new grid even when nothing is flipped, so a copied frame takes up its own
            // space in the texture.
            var grid = source.Flipped(flipX, flipY);
            if (settings.Size is { } s && (grid.Width != s.W || grid.Height != s.H))
                throw f.Error(copyNode, $"{what}: copied frame is {grid.Width}x{grid.Height}, expected {s.W}x{s.H}");
            return grid;
        }
        // Other YAML styles are refused because they can alter the line breaks, and here each line
        // is a row of pixels.
        if (node is not YamlScalarNode { Value: { } text } scalar || scalar.Style != ScalarStyle.Literal)
            throw f.Error(node, $"{what}: a frame must be a literal block of pixel rows starting with '|'");

        // A literal block's rows start on the line after its '|' indicator.
        var firstLine = YamlNodes.Line(node) + 1;
        // The newline that ends the block leaves one empty string after the split. Just that one
        // is dropped; other empty lines count as rows of width 0.
        var rows = text.Split('\n').ToList();
        if (rows.Count > 0 && rows[^1].Length == 0)
            rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0)
            throw f.Error(node, $"{what}: the frame has no rows");
        // Without a set size the first row decides the width, and every later row must match it.
        var width = settings.Size?.W ?? rows[0].Length;
        var height = settings.Size?.H ?? rows.Count;
        var pixels = new uint[width * height];
        for (var y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            var line = firstLine + y;
            // Checked before any pixel is written, so y stays inside the array, and reported at
            // the first row too many.
            if (y >= height)
                throw new ContentException(f.File, line, $"{what}: has {rows.Count} rows, expected {height}");
            // Stops at the expected width to stay inside the array. An unknown key is reported
            // before a wrong row length.
            for (var x = 0; x < row.Length && x < width; x++)
            {
                if (!palette.TryGetColor(row[x], out var rgba))
                    throw new ContentException(f.File, line, $"{what}: unknown palette key {Show(row[x])} at column {x + 1} (palette {Path.GetFileName(palette.File)})");
                pixels[y * width + x] = rgba;
            }
            if (row.Length != width)
                throw new ContentException(f.File, line, $"{what}: row {y + 1} is {row.Length} pixels wide, expected {width}");
        }
        if (rows.Count != height)
            throw new ContentException(f.File, firstLine + rows.Count - 1, $"{what}: has {rows.Count} rows, expected {height}");
        return new Grid(width, height, pixels);
    }

    static string Show(char c) => c switch
    {
        ' ' => "' ' (space)",
        '\t' => "'\\t' (tab)",
        _ => $"'{c}'",
    };

    /// Shelf packing in file order: frames of one animation stay side by side.
    static (int Width, int Height, (int, int)[] Places) Pack(List<Grid> grids)
    {
        // Summed as long so that many large frames cannot overflow.
        var area = grids.Sum(g => (long)(g.Width + Padding) * (g.Height + Padding));
        var widest = grids.Max(g => g.Width);
        // Aims for a roughly square texture, but never narrower than the widest frame. Four 16x16
        // frames cover 4 * 17 * 17 = 1156, so the target is 34: two fit on a shelf, and the
        // texture comes out 33x33.
        var target = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        var places = new (int, int)[grids.Count];
        int x = 0, y = 0, shelf = 0, width = 0;
        for (var i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            // Padding after the frame is not counted, as the right edge needs none. The first
            // frame of a shelf is always placed.
            if (x > 0 && x + g.Width > target)
            {
                y += shelf + Padding;
                x = 0;
                shelf = 0;
            }
            places[i] = (x, y);
            width = Math.Max(width, x + g.Width);
            shelf = Math.Max(shelf, g.Height);
            x += g.Width + Padding;
        }
        // The size actually used, which may be narrower than the target and has no padding at the
        // right or bottom.
        return (width, y + shelf, places);
    }

    sealed class Grid(int width, int height, uint[] pixels)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;

        public Grid Flipped(bool flipX, bool flipY)
        {
            // A fresh array, since the source grid is still needed for its own place in the
            // texture.
            var p = new uint[pixels.Length];
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    p[y * Width + x] = pixels[(flipY ? Height - 1 - y : y) * Width + (flipX ? Width - 1 - x : x)];
            return new Grid(Width, Height, p);
        }

        public void Blit(Texture texture, int left, int top)
        {
            // Transparent pixels are written too, so the whole rectangle is replaced.
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    texture.SetPixel(left + x, top + y, pixels[y * Width + x]);
        }
    }
}
