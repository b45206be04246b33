using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Flow;

/// The shipped levels' tiles are drawn from chunks without changing what is drawn over what.
public sealed class LevelTileChunkTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(11)]
    public void MostTilesAreChunkedAndTheDrawListKeepsTheRenderersOrder(int level)
    {
        using var game = new ShippedGame().Load(level);
        game.StepSeconds(3);
        var world = game.Engine.Rendering;
        var place = world.Renderers.Select((r, i) => (r, i)).ToDictionary(p => p.r, p => p.i);
        var tiles = world.Renderers.OfType<SpriteRenderer>().Count(r => r.StaticTile);
        var chunked = world.TileChunks.Sum(c => c.Tiles.Count);

        var drawn = world.DrawList().SelectMany(i => i.Chunk is { } c ? c.Tiles.Cast<Renderer>() : [i.Renderer!]).ToList();

        Assert.True(chunked > tiles * 0.9, $"{chunked} of {tiles} tiles chunked");
        Assert.Contains(world.DrawList(), i => i.Chunk is not null);
        // Chunks of one run may swap tiles that lie apart; whatever overlaps keeps its order.
        for (var i = 0; i < drawn.Count; i++)
            for (var j = i + 1; j < drawn.Count; j++)
                if (place[drawn[i]] > place[drawn[j]])
                    Assert.False(Overlap(drawn[i].Bounds, drawn[j].Bounds), $"{drawn[j].Name} is drawn after {drawn[i].Name}, which it was under");
    }

    static bool Overlap(WorldRect a, WorldRect b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;
}
