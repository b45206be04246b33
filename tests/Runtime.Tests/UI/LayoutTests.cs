/*
 * Checks where UI objects end up on a 1280 by 720 screen, how they are scaled and turned, and in
 * which order they are drawn. Tests place objects under the stage's canvas and read ScreenBounds,
 * which has its origin at the top left with y down, while anchors and anchored positions count y
 * upwards. Reading bounds needs no frame step. Tests that use layout groups or the draw list call
 * UI.Refresh first.
 */
using System.Numerics;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

public sealed class LayoutTests
{
    // anchorMin, anchorMax, pivot, size, anchored → expected screen rect (top-left, y down)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 540, 310, 200, 100)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 96, 96, 20, 30, 20, 594, 96, 96)]                     // bottom-left corner, y up
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 50, 40, -10, -10, 1220, 10, 50, 40)]                  // top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1280, 720)]                     // stretched fills
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -40, 80, 0, 0, 20, 640, 1240, 80)]                  // bottom bar with margins
    public void RectSitsWhereAnchorsPivotAndSizePutIt(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var stage = new UiStage();
        var o = stage.Engine.CreateObject("R", stage.Canvas.Transform);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = new(aMinX, aMinY);
        r.AnchorMax = new(aMaxX, aMaxY);
        r.Pivot = new(pivotX, pivotY);
        // Size is added to the span between the anchors. With both anchors on one point it is the
        // full size; in the bottom bar row the span is 1280, so -40 gives a width of 1240.
        r.Size = new(sizeX, sizeY);
        r.AnchoredPosition = new(posX, posY);

        // The y axis is flipped on the way to the screen: in the bottom-left row the top edge is
        // 720 - 30 - 96 = 594.
        Assert.Equal(new UIBounds(x, y, w, h), r.ScreenBounds);
    }

    [Fact]
    public void ChildrenFollowParentPositionAndScale()
    {
        using var stage = new UiStage();
        // Covers 440 to 840 across and 260 to 460 down, so the child's corner at 10 in and 10 down
        // is (450,270).
        var panel = stage.Rect("Panel", new Vector2(640, 360), new Vector2(400, 200));
        var child = stage.Engine.CreateObject("Child", panel.Transform).AddComponent<UIRect>();
        child.SetAnchor(new Vector2(0, 1));  // the panel's top-left corner
        child.Pivot = new Vector2(0, 1);
        child.Size = new Vector2(50, 20);
        child.AnchoredPosition = new Vector2(10, -10);
        Assert.Equal(new UIBounds(450, 270, 50, 20), child.ScreenBounds);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);   // about the panel's centre
        // At double scale the panel's corner moves to (240,160) and the child's offset of 10
        // becomes 20, which gives (260,180).
        Assert.Equal(new UIBounds(260, 180, 100, 40), child.ScreenBounds);

        // Moving the transform is moving the rectangle (tweens and pagers do this).
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalPosition += new Vector3(100, 0, 0);
        Assert.Equal(new UIBounds(550, 270, 50, 20), child.ScreenBounds);
        // Width is in the panel's own units, so neither the scale nor the move has changed it.
        Assert.Equal(400, panel.GetComponent<UIRect>()!.Width);
    }

    [Fact]
    public void PlainObjectFillsItsParentAndNoCanvasMeansNoPlace()
    {
        using var stage = new UiStage();
        var panel = stage.Rect("Panel", new Vector2(640, 360), new Vector2(400, 200));
        var group = stage.Engine.CreateObject("Group", panel.Transform);
        // Neither the group nor the image has a UIRect, so the panel's rectangle passes down
        // through both unchanged.
        var image = stage.Engine.CreateObject("Image", group.Transform).AddComponent<UIImage>();
        Assert.Equal(new UIBounds(440, 260, 400, 200), image.ScreenBounds);

        // Created without a parent, so there is no canvas above it to measure against.
        var loose = stage.Engine.CreateObject("Loose").AddComponent<UIRect>();
        Assert.Null(loose.ScreenBounds);
    }

    /// <summary>
    /// The scale comes from screen size over reference size. For 640 by 720 the width ratio is 2
    /// and the height ratio 1, so match picks between them: 0 takes the width, 1 the height. In the
    /// rows with 0.5 both ratios are equal.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 2f)]
    [InlineData(640, 720, 0f, 2f)]     // match width
    [InlineData(640, 720, 1f, 1f)]     // match height
    public void CanvasScalesFromItsReferenceResolution(float refW, float refH, float match, float scale)
    {
        using var stage = new UiStage();
        stage.Canvas.ReferenceWidth = refW;
        stage.Canvas.ReferenceHeight = refH;
        stage.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, stage.Canvas.ScaleFactor, 4);

        var r = stage.Engine.CreateObject("R", stage.Canvas.Transform).AddComponent<UIRect>();
        r.Size = new Vector2(100, 50);
        var b = r.ScreenBounds!.Value;
        // Sizes are in canvas units, so 100 becomes 200 pixels at scale 2. The centre stays at 640
        // because a new UIRect sits in the middle of its parent.
        Assert.Equal(100 * scale, b.Width, 3);
        Assert.Equal(640, b.Center.X, 3);
    }

    [Fact]
    public void DrawListIsInCanvasThenHierarchyOrderAndSkipsInactive()
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        var a = stage.Rect("A", new Vector2(100, 100), new Vector2(10, 10)).AddComponent<UIImage>();
        var a1 = e.CreateObject("A1", a.Transform).AddComponent<UIText>();
        var b = stage.Rect("B", new Vector2(100, 100), new Vector2(10, 10)).AddComponent<UIImage>();
        var hidden = stage.Rect("Hidden", new Vector2(100, 100), new Vector2(10, 10));
        hidden.AddComponent<UIImage>();
        hidden.SetActive(false);
        var top = e.CreateObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var t = e.CreateObject("T", top.Transform).AddComponent<UIImage>();
        // Created last but sorted lowest, so its graphic must be drawn first; creation order alone
        // would put it at the end.
        var under = e.CreateObject("Under").AddComponent<Canvas>();
        under.SortingOrder = -1;
        var u = e.CreateObject("U", under.Transform).AddComponent<UIImage>();

        e.UI.Refresh();
        // Within one canvas a parent comes before its children and siblings follow in order, hence
        // a, a1, b. The inactive object is left out.
        Assert.Equal(new UIGraphic[] { u, a, a1, b, t }, e.UI.DrawList.Select(d => d.Graphic));
    }
}

public sealed class LayoutGroupTests
{
    [Fact]
    public void RowPlacesActiveChildrenInOrderAndCanGrowToFitThem()
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        var row = stage.Rect("Row", new Vector2(640, 360), new Vector2(100, 80));
        // With the pivot on the left edge, the row stays at x = 640 and grows to the right. A
        // centred pivot would shift the items as the width changes.
        row.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        var layout = row.AddComponent<LayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingLeft = 5;
        layout.PaddingRight = 5;
        layout.ResizeToContent = true;
        var items = new List<UIRect>();
        for (var i = 0; i < 3; i++)
        {
            var r = e.CreateObject($"Item{i}", row.Transform).AddComponent<UIRect>();
            r.Size = new Vector2(40 + 10 * i, 20);
            items.Add(r);
        }
        // The inactive item takes up neither its width of 50 nor a gap. Item 2 therefore starts at
        // 645 + 40 + 10 = 695, not at 755.
        items[1].SceneObject.SetActive(false);

        e.UI.Refresh();
        Assert.Equal(new UIBounds(645, 350, 40, 20), items[0].ScreenBounds);
        Assert.Equal(new UIBounds(695, 350, 60, 20), items[2].ScreenBounds);
        // Paddings, the two active items and a single gap add up to 120, replacing the width of
        // 100 set at the start.
        Assert.Equal(5 + 40 + 10 + 60 + 5, row.GetComponent<UIRect>()!.Size.X);
    }

    [Fact]
    public void ColumnStacksFromTheTop()
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        var column = stage.Rect("Column", new Vector2(640, 360), new Vector2(200, 400));
        var layout = column.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Vertical;
        layout.PaddingTop = 10;
        layout.Spacing = 4;
        var a = e.CreateObject("A", column.Transform).AddComponent<UIRect>();
        a.Size = new Vector2(100, 30);
        var b = e.CreateObject("B", column.Transform).AddComponent<UIRect>();
        b.Size = new Vector2(50, 30);

        e.UI.Refresh();
        // The column's top is at 360 - 200 = 160, and the padding makes it 170. The next item
        // starts at 170 + 30 + 4 = 204. Across the column both items are centred on 640.
        Assert.Equal(new UIBounds(590, 170, 100, 30), a.ScreenBounds);
        Assert.Equal(new UIBounds(615, 204, 50, 30), b.ScreenBounds);
    }
}

public sealed class UIRotationTests
{
    // Euler angles (x, y, z) → the rectangle's width and height scale, and the turn drawn.
    [Theory]
    [InlineData(0, -180, 0, -1, 1, 0)]    // facing left mirrors x
    [InlineData(0, 60, 0, 0.5f, 1, 0)]    // half way through a spin about y
    [InlineData(0, 0, 30, 1, 1, 30)]      // a turn in the screen's plane
    [InlineData(0, 0, 170, -1, -1, -10)]  // past a quarter turn: upside down, turned back a little
    public void RotationIsSeenFlatOnTheScreen(float x, float y, float z, float sx, float sy, float roll)
    {
        using var stage = new UiStage();
        var o = stage.Rect("R", new Vector2(640, 360), new Vector2(100, 40));
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var frame = UILayout.Compute(o)!.Value;
        Assert.Equal(sx, frame.Scale.X, 3);
        Assert.Equal(sy, frame.Scale.Y, 3);
        Assert.Equal(roll, frame.Roll, 2);
        // Bounds stay positive when the scale is negative, and they leave the roll out: at 30
        // degrees the width is still 100, not that of a box around the turned shape.
        Assert.Equal(100 * MathF.Abs(sx), frame.Bounds.Width, 2);
        Assert.Equal(640, frame.Bounds.Center.X, 2);
    }
}
