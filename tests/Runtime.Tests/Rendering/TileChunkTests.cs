using System.Numerics;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

/// Static tiles are drawn from chunks, which stand where their tiles stood in the drawing order
/// and follow any tile that changes.
public sealed class TileChunkTests
{
    // A row of four tiles across the line between two chunk squares (x = 16), a sprite of the
    // same layer and order made after them, a tile of a higher order and a sprite in front.
    sealed class Street : IDisposable
    {
        public readonly RenderStage Stage = new();
        public readonly Sprite Ground = Opaque();
        public readonly List<SpriteRenderer> Row;
        public readonly SpriteRenderer Lamp, Sign, Front;

        public Street()
        {
            Stage.Camera.Transform.Position = new Vector3(16, 0, -10);
            Stage.Sprite("sky", new Vector2(16, 0), "Background");
            Row = [.. new[] { 14.5f, 15.5f, 16.5f, 17.5f }.Select(x => Tile($"ground {x}", new Vector2(x, 0.5f)))];
            Lamp = Stage.Sprite("lamp", new Vector2(15, 2));
            Sign = Tile("sign", new Vector2(13.5f, 1.5f), order: 1);
            Front = Stage.Sprite("front", new Vector2(16, 0), order: 2);
        }

        static Sprite Opaque()
        {
            var sprite = RenderStage.Square();
            Array.Fill(sprite.Texture.Rgba, (byte)255);
            return sprite;
        }

        public SpriteRenderer Tile(string name, Vector2 at, int order = 0)
        {
            var tile = Stage.Sprite(name, at, order: order);
            tile.Sprite = Ground;
            tile.StaticTile = true;
            return tile;
        }

        public IReadOnlyList<DrawItem> Drawn => Stage.Engine.Rendering.DrawList();

        /// The draw list with every chunk opened into its tiles.
        public List<Renderer> Opened() => [.. Drawn.SelectMany(i => i.Chunk is { } c ? c.Tiles.Cast<Renderer>() : [i.Renderer!])];

        public TileChunk ChunkOf(SpriteRenderer tile) => Stage.Engine.Rendering.TileChunks.Single(c => c.Tiles.Contains(tile));

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void TilesAreGatheredBySquareAndOrderAndDrawnWhereTheyStood()
    {
        using var street = new Street();
        var world = street.Stage.Engine.Rendering;

        Assert.Equal(world.Renderers, street.Opened());
        Assert.Equal(3, world.TileChunks.Count);
        var left = street.ChunkOf(street.Row[0]);
        Assert.Equal([street.Row[0], street.Row[1]], left.Tiles);
        Assert.Equal([street.Row[2], street.Row[3]], street.ChunkOf(street.Row[3]).Tiles);
        Assert.Equal([street.Sign], street.ChunkOf(street.Sign).Tiles);
        // Two touching tiles are drawn as one rectangle, among those that hide what is under them.
        Assert.Equal([new WorldRect(14, 0, 16, 1)], left.OpaqueRects);
        Assert.Empty(left.Rects);
        Assert.Equal(new WorldRect(14, 0, 16, 1), left.Bounds);

        // The unchanged chunks are the same ones frame after frame, even when another renderer comes.
        street.Stage.Host.Step();
        street.Stage.Sprite("bullet", new Vector2(16, 1), order: 5);
        Assert.Same(left, street.ChunkOf(street.Row[0]));
        Assert.Equal(0, left.Version);
        Assert.Equal(world.Renderers, street.Opened());
    }

    // What happens to the second tile of the row, and whether it stays in a chunk.
    static readonly Dictionary<string, (Action<Street> Change, bool Chunked)> Changes = new()
    {
        ["moved"] = (s => s.Row[1].Transform.Position = new Vector3(15.5f, 3.5f, 0), true),
        ["its parent moved"] = (s =>
        {
            s.Row[1].Transform.SetParent(s.Stage.Engine.CreateObject("holder").Transform);
            s.Row[1].Transform.Parent!.Position = new Vector3(0, 2, 0);
        }, true),
        ["another sprite"] = (s => s.Row[1].Sprite = RenderStage.Square(), true),
        ["mirrored"] = (s => s.Row[1].FlipX = true, true),
        ["tinted"] = (s => s.Row[1].Color = new Color(1, 0, 0, 1), false),
        ["given a material"] = (s => s.Row[1].Material.SetFloat(Material.FlashAmount, 1), false),
        ["turned"] = (s => s.Row[1].Transform.EulerAngles = new Vector3(0, 0, 45), false),
        ["in another order"] = (s => s.Row[1].SortingOrder = 3, true),
        ["disabled"] = (s => s.Row[1].Enabled = false, false),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void ATileThatChangesIsDrawnAfreshAndKeepsItsPlace(string what)
    {
        var (change, chunked) = Changes[what];
        using var street = new Street();
        var world = street.Stage.Engine.Rendering;
        var before = street.ChunkOf(street.Row[1]);
        var version = before.Version;
        _ = street.Drawn;

        change(street);

        var opened = street.Opened();
        Assert.True(world.Renderers.SequenceEqual(opened), $"{what}: drawn {string.Join(", ", opened.Select(r => r.Name))}");
        var holder = world.TileChunks.SingleOrDefault(c => c.Tiles.Contains(street.Row[1]));
        Assert.Equal(chunked, holder is not null);
        // The chunk it left, or the one it is in, shows something new to the backend.
        Assert.True(!before.IsLive || before.Version > version, what);
        if (holder is not null) Assert.True(TileChunk.TileRect(street.Row[1]).Within(holder.Bounds), what);
    }

    [Fact]
    public void TilesWithSoftPixelsOrAcrossASquaresEdgeAreDrawnOnTheirOwn()
    {
        using var street = new Street();
        var soft = new Texture("glow", 16, 16);
        for (var i = 3; i < soft.Rgba.Length; i += 4) soft.Rgba[i] = 128;
        var glow = street.Tile("glow", new Vector2(18.5f, 0.5f));
        glow.Sprite = new Sprite("glow", soft, new PixelRect(0, 0, 16, 16));
        var across = street.Tile("across", new Vector2(16, 2.5f));

        var world = street.Stage.Engine.Rendering;
        Assert.DoesNotContain(world.TileChunks, c => c.Tiles.Contains(glow) || c.Tiles.Contains(across));
        Assert.Equal(world.Renderers, street.Opened());

        // Repainted pixels are picked up like any other change, in the frame that draws them.
        var version = street.ChunkOf(street.Row[0]).Version;
        street.Ground.Texture.MarkChanged();
        var chunk = street.Drawn.First(i => i.Chunk?.Tiles.Contains(street.Row[0]) == true).Chunk!;
        Assert.True(chunk.Version > version);
    }
}
