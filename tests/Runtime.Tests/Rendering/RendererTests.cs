/*
 * Checks what the render world hands to drawing: the sorted registry of enabled renderers, the
 * list of those the main camera sees, and the shapes of sprites and lines. Each test places
 * renderers by hand on a RenderStage and reads the results back, mostly without a step, so changes
 * must show on the next read. Positions are in units of 16 source pixels, and the view reaches
 * 13.33 units to each side and 7.5 up and down.
 */
using System.Numerics;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class RendererTests
{
    [Fact]
    public void RenderersComeBackToFrontByLayerThenOrderThenEnableOrder()
    {
        using var s = new RenderStage();
        var front = s.Sprite("front", Vector2.Zero, "Foreground", order: -5);
        var back = s.Sprite("back", Vector2.Zero, "Background", order: 100);
        var high = s.Sprite("high", Vector2.Zero, order: 3);
        var first = s.Sprite("first", Vector2.Zero, order: 0);
        var second = s.Sprite("second", Vector2.Zero, order: 0);

        // The layer outweighs the order: back comes first in spite of its 100, and front last in
        // spite of its -5. first and second tie, so the one enabled earlier leads.
        Assert.Equal([back, first, second, high, front], s.Engine.Rendering.Renderers);

        // Plain field writes (data, animation) re-sort on the next look.
        first.SortingOrder = 10;
        back.SortingLayer = "Foreground";
        // back now shares a layer with front, so their orders decide: -5 before 100. In the
        // default layer the orders run 0, 3, 10.
        Assert.Equal([second, high, first, front, back], s.Engine.Rendering.Renderers);
    }

    [Fact]
    public void WithinOneLayerAndOrderRenderersAreGroupedByTexture()
    {
        using var s = new RenderStage();
        Sprite a = RenderStage.Square(), b = RenderStage.Square();
        var list = Enumerable.Range(0, 6).Select(i =>
        {
            var r = s.Sprite($"s{i}", Vector2.Zero);
            r.Sprite = i % 2 == 0 ? a : b;
            return r;
        }).ToList();
        var top = s.Sprite("top", Vector2.Zero, order: 1);
        top.Sprite = a;

        // Sprites made in turn with two textures come out as two runs, which needs fewer texture
        // changes. top uses the first texture too but stays last, since grouping must not cross an
        // order.
        Assert.Equal(["s0", "s2", "s4", "s1", "s3", "s5", "top"], s.Engine.Rendering.Renderers.Select(r => r.Name));
    }

    [Fact]
    public void DisabledAndInactiveRenderersLeaveTheRegistry()
    {
        using var s = new RenderStage();
        var a = s.Sprite("a", Vector2.Zero);
        var b = s.Sprite("b", Vector2.Zero);
        // The two ways out of the registry are tried side by side: the component switched off, and
        // its whole object made inactive.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Empty(s.Engine.Rendering.Renderers);

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Equal(2, s.Engine.Rendering.Renderers.Count);
        s.Engine.Destroy(a.SceneObject);
        s.Host.Step();
        Assert.Equal([b], s.Engine.Rendering.Renderers);
    }

    [Fact]
    public void AnUnknownSortingLayerIsReportedOnceAndDrawnInTheDefaultLayer()
    {
        using var s = new RenderStage();
        var odd = s.Sprite("odd", Vector2.Zero, "Backgruond", order: 1);
        var plain = s.Sprite("plain", Vector2.Zero, order: 0);
        _ = s.Engine.Rendering.Renderers;
        _ = s.Engine.Rendering.Renderers;

        // This is the third look at the list, yet the error below may appear only once. The odd
        // sprite sorts by its order 1 within the default layer.
        Assert.Equal([plain, odd], s.Engine.Rendering.Renderers);
        Assert.Single(s.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Backgruond'"));
    }

    [Fact]
    public void TheDrawListHoldsWhatTheMainCameraSeesAndFollowsWhatMoves()
    {
        using var s = new RenderStage();
        var seen = s.Sprite("seen", new Vector2(1, 1));
        var right = s.Sprite("far right", new Vector2(14, 0));
        s.Sprite("far above", new Vector2(0, 8.1f));

        // The other two just miss the view: far right starts at 13.5, past 13.33, and far above at
        // 7.6, past 7.5.
        var item = Assert.Single(s.Engine.Rendering.DrawList());
        Assert.Same(seen, item.Renderer);
        // A 16 px sprite is one unit: 48 screen pixels, centred 48 px right of and above the middle.
        Assert.Equal(new ScreenRect(640 + 24, 360 - 72, 48, 48), s.Camera.WorldToScreen(item.Bounds));

        // Bounds are kept between frames: a move, of the object or of its parent, shows at once.
        seen.Transform.Position = new Vector3(30, 0, 0);
        right.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal([right], s.Engine.Rendering.DrawList().Select(i => i.Renderer));
        var holder = s.Engine.CreateObject("holder");
        seen.Transform.SetParent(holder.Transform);
        // The sprite was at x 30 when it was attached to a holder at the origin, so moving the
        // holder by -28 brings it to 2 without touching its own transform.
        holder.Transform.Position = new Vector3(-28, 0, 0);
        Assert.Equal([seen, right], s.Engine.Rendering.DrawList().Select(i => i.Renderer));
        Assert.Equal(new WorldRect(1.5f, -0.5f, 2.5f, 0.5f), s.Engine.Rendering.DrawList()[0].Bounds);

        // The drawn view moves in whole source pixels: a sprite just past the edge of the exact
        // view is drawn when the snapped view reaches it.
        s.Camera.Transform.Position = new Vector3(0.02f, 0, -10);
        // The sprite's right edge is at -13.323. The exact view starts at 0.02 - 13.333 = -13.313
        // and misses it by 0.01; the camera's 0.02 is under half a source pixel, so the snapped
        // view starts at -13.333 and reaches it.
        var edge = s.Sprite("edge", new Vector2(-s.Camera.HalfViewSize.X - 0.49f, 0));
        Assert.False(s.Camera.ViewRect.Overlaps(edge.Bounds));
        Assert.Contains(edge, s.Engine.Rendering.DrawList().Select(i => i.Renderer));
    }

    [Fact]
    public void VisibilityCountsEveryEnabledCamera()
    {
        using var s = new RenderStage();
        var cloud = s.Sprite("cloud", new Vector2(40, 0));
        Assert.False(cloud.IsVisible);

        var second = s.Add<Camera>("Second Camera", new Vector2(40, 0));
        // The main camera ends at 13.33, far from the cloud at 40, so only the second camera can
        // make it visible.
        Assert.True(cloud.IsVisible);
        second.Enabled = false;
        Assert.False(cloud.IsVisible);
        // From x 30 the main camera reaches 43.33 and sees the cloud by itself.
        s.Camera.Transform.Position = new Vector3(30, 0, -10);
        Assert.True(cloud.IsVisible);
        cloud.Enabled = false;
        Assert.False(cloud.IsVisible);
    }

    [Fact]
    public void SpritesSitOnTheirPivotAndAYawOfMinus180MirrorsThem()
    {
        using var s = new RenderStage();
        var r = s.Add<SpriteRenderer>("hero", new Vector2(2, 0));
        // The image is 1 unit wide and 2 high. A pivot a quarter in from the left, at the bottom,
        // puts it from 2 - 0.25 = 1.75 to 2.75 across and from 0 to 2 up.
        r.Sprite = new Sprite("hero", new Texture("hero", 16, 32), new PixelRect(0, 0, 16, 32), new Vector2(0.25f, 0));
        Span<Vector2> c = stackalloc Vector2[4];

        r.GetCorners(c);
        Assert.Equal(new Vector2(1.75f, 0), c[0]);   // bottom-left of the image
        Assert.Equal(new Vector2(2.75f, 2), c[2]);   // top-right

        r.Transform.EulerAngles = new Vector3(0, -180, 0);
        r.GetCorners(c);
        // Mirroring turns about the pivot at x 2, not the image's middle: 1.75 becomes 2.25 and
        // 2.75 becomes 1.25.
        Assert.Equal(2.25f, c[0].X, 4);              // the image's left edge is now on the right
        Assert.Equal(1.25f, c[2].X, 4);
        Assert.Equal(2, c[2].Y, 4);

        r.Transform.EulerAngles = Vector3.Zero;
        r.FlipX = true;
        r.GetCorners(c);
        // FlipX must mirror about the pivot as the turn does, with the corners still in image
        // order.
        Assert.Equal(2.25f, c[0].X, 4);
    }

    [Fact]
    public void ATiledSpriteCoversItsSizeAroundThePivot()
    {
        using var s = new RenderStage();
        var lava = s.Sprite("lava", new Vector2(10, 0));
        lava.DrawMode = SpriteDrawMode.Tiled;
        // A height of 0 falls back to the sprite's own height of 1 unit, as the bounds and repeats
        // below show.
        lava.Size = new Vector2(8, 0);

        Assert.Equal(new WorldRect(6, -0.5f, 14, 0.5f), lava.Bounds);
        Assert.Equal(new Vector2(8, 1), lava.TileRepeats);
        lava.DrawMode = SpriteDrawMode.Simple;
        // Size is still 8 wide, but it counts only when tiled.
        Assert.Equal(Vector2.One, lava.TileRepeats);
    }

    [Fact]
    public void SpritesSnapToWholeSourcePixels()
    {
        using var s = new RenderStage();
        var r = s.Sprite("mover", new Vector2(0.51f, -0.02f));
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetCorners(c);
        Assert.Equal(0, c[0].X, 5);        // 0.51 rounds to 8/16
        Assert.Equal(-0.5f, c[0].Y, 5);    // -0.02 rounds to 0
        // Without snapping the left edge stays at 0.51 - 0.5.
        r.GetCorners(c, snap: false);
        Assert.Equal(0.01f, c[0].X, 4);
    }

    [Fact]
    public void LineBoundsFollowTheObjectUnlessInWorldSpace()
    {
        using var s = new RenderStage();
        var line = s.Add<LineRenderer>("laser", new Vector2(10, 0));
        line.Points = [Vector3.Zero, new Vector3(2, 1, 0)];
        line.Width = 0.2f;

        // The points are offset by the object's x of 10 and widened by half the width, 0.1, on
        // each side.
        Assert.Equal(new WorldRect(9.9f, -0.1f, 12.1f, 1.1f), line.Bounds);
        line.UseWorldSpace = true;
        // In world space the point is used as it stands, without the object's 10.
        Assert.Equal(new Vector2(2, 1), line.GetWorldPoint(1));
    }
}
