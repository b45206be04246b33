using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

#pragma warning disable CS0649 // set by scene data

/// The stats screen: every level's best time as a bar chart, and the last finished times of one
/// chosen level as a line plot, both built of whole blocks so they read as pixel art. The
/// previous and next buttons choose the level; only levels with times are chosen.
public sealed class StatsScreen : Component
{
    const int Levels = 10;                 // the levels at build indices 2 to 11
    const int FirstLevel = 2;
    const float Block = 6;                 // screen pixels: the plot's pixel size
    const float LabelHeight = 28;

    static readonly Color BarColor = Color.FromBytes(0x38, 0xb7, 0x64);
    static readonly Color ChosenColor = Color.FromBytes(0xff, 0xcd, 0x75);
    static readonly Color AxisColor = Color.FromBytes(0xf4, 0xf4, 0xf4);
    static readonly Color LineColor = Color.FromBytes(0x41, 0xa6, 0xf6);
    static readonly Color PointColor = Color.FromBytes(0xef, 0x7d, 0x57);
    static readonly Color TextColor = Color.FromBytes(0xf4, 0xf4, 0xf4);
    static readonly Color DimColor = Color.FromBytes(0x94, 0xb0, 0xc2);

    [Field] UIRect? barChart;              // the area the bars stand in
    [Field] UIRect? linePlot;              // the area the plot is drawn in
    [Field] UIText? plotTitle;
    [Field] UIText? summary;               // finishes and deaths of the chosen level
    [Field] string backScene = SceneRefs.MainMenu;

    int _chosen = -1;                      // build index of the level in the line plot
    SceneObject? _bars;
    SceneObject? _plot;

    /// The level shown in the line plot (its build index); -1 when no level has a time yet.
    public int Chosen => _chosen;

    LevelRecords Records => LevelClock.Of(Engine).Records;

    protected override void Start()
    {
        _chosen = WithTimes().Select(r => r.Index).DefaultIfEmpty(-1).First();
        Rebuild();
    }

    IEnumerable<LevelRecord> WithTimes() => Records.All.Where(r => r.Index >= FirstLevel && r.Index < FirstLevel + Levels && r.Last.Count > 0);

    public void NextLevel() => Choose(+1);

    public void PreviousLevel() => Choose(-1);

    public void Back() => Scenes.Load(backScene);

    void Choose(int step)
    {
        var levels = WithTimes().Select(r => r.Index).ToList();
        if (levels.Count == 0) return;
        var at = levels.IndexOf(_chosen);
        _chosen = levels[((at < 0 ? 0 : at + step) % levels.Count + levels.Count) % levels.Count];
        Rebuild();
    }

    void Rebuild()
    {
        if (_bars.Alive()) Destroy(_bars);
        if (_plot.Alive()) Destroy(_plot);
        if (barChart.Alive()) _bars = DrawBars(barChart);
        if (linePlot.Alive()) _plot = DrawPlot(linePlot);
        var record = _chosen >= 0 ? Records.Find(_chosen) : null;
        if (plotTitle.Alive())
            plotTitle.Text = record is null ? "Finish a level to see its times" : $"Level {_chosen - FirstLevel + 1}: the last {record.Last.Count} times";
        if (summary.Alive())
            summary.Text = record is null ? "" : $"Finished {record.Finishes}x   Deaths {record.Deaths}   Best {Core.Timer.Format((float)(record.Best ?? 0))}";
    }

    SceneObject DrawBars(UIRect area)
    {
        var root = Layer("Bars", area);
        var size = area.RectSize;
        var chartHeight = size.Y - 2 * LabelHeight;
        var slot = size.X / Levels;
        var barWidth = Snap(slot * 0.6f);
        var longest = Records.All.Select(r => r.Best ?? 0).DefaultIfEmpty(0).Max();
        Block_(root, 0, LabelHeight - Block, size.X, Block, AxisColor);
        for (var i = 0; i < Levels; i++)
        {
            var index = FirstLevel + i;
            var x = Snap(slot * i + (slot - barWidth) / 2);
            Label(root, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), slot * i, 0, slot, LabelHeight, 20, DimColor);
            if (Records.Find(index)?.Best is not { } best || longest <= 0) continue;
            var height = Math.Max(Block, Snap((float)(best / longest) * (chartHeight - Block)));
            Block_(root, x, LabelHeight, barWidth, height, index == _chosen ? ChosenColor : BarColor);
            Label(root, Core.Timer.Format((float)best), slot * i - 10, LabelHeight + height + 2, slot + 20, LabelHeight - 4, 16, TextColor);
        }
        return root;
    }

    SceneObject DrawPlot(UIRect area)
    {
        var root = Layer("Plot", area);
        var size = area.RectSize;
        Block_(root, 0, 0, Block, size.Y, AxisColor);
        Block_(root, 0, 0, size.X, Block, AxisColor);
        if (_chosen < 0 || Records.Find(_chosen) is not { Last.Count: > 0 } record) return root;

        var times = record.Last;
        var low = times.Min();
        var high = times.Max();
        // A flat series still needs some height to stand in.
        if (high - low < 1) (low, high) = (low - 0.5, high + 0.5);
        var left = Block * 3;
        var bottom = Block * 3;
        var width = size.X - left - Block * 2;
        var height = size.Y - bottom - Block * 2;
        var step = times.Count > 1 ? width / (LevelRecord.KeptTimes - 1) : 0;
        var points = times.Select((t, i) => new Vector2(
            Snap(left + step * i),
            Snap(bottom + (float)((t - low) / (high - low)) * height))).ToList();

        for (var i = 1; i < points.Count; i++) Line(root, points[i - 1], points[i]);
        for (var i = 0; i < points.Count; i++)
        {
            var best = record.Best is { } b && Math.Abs(times[i] - b) < 0.005;
            Block_(root, points[i].X - Block, points[i].Y - Block, Block * 3, Block * 3, best ? ChosenColor : PointColor);
        }
        // The x axis counts finishes, oldest first, up to the number kept.
        Label(root, "1", left - 20, -26, 40, 22, 16, DimColor);
        Label(root, LevelRecord.KeptTimes.ToString(System.Globalization.CultureInfo.InvariantCulture), left + width - 20, -26, 40, 22, 16, DimColor);
        Label(root, Core.Timer.Format((float)high), -150, height + bottom - 12, 140, 24, 16, DimColor, TextAlignment.MiddleRight);
        Label(root, Core.Timer.Format((float)low), -150, bottom - 12, 140, 24, 16, DimColor, TextAlignment.MiddleRight);
        return root;
    }

    // A line of blocks, one block per step along the longer axis: the chunky look of the sprites.
    void Line(SceneObject root, Vector2 from, Vector2 to)
    {
        var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(to.X - from.X), MathF.Abs(to.Y - from.Y)) / Block);
        for (var s = 1; s < steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            Block_(root, Snap(p.X), Snap(p.Y), Block, Block, LineColor);
        }
    }

    static float Snap(float v) => MathF.Round(v / Block) * Block;

    SceneObject Layer(string name, UIRect area)
    {
        var obj = Engine.CreateObject(name, area.Transform);
        obj.AddComponent<UIRect>().Stretch();
        return obj;
    }

    // Positions from the area's bottom left, y up.
    void Block_(SceneObject root, float x, float y, float w, float h, Color color)
    {
        var obj = Place(root, "Block", x, y, w, h);
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    void Label(SceneObject root, string text, float x, float y, float w, float h, int size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = Place(root, "Label", x, y, w, h).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
    }

    SceneObject Place(SceneObject root, string name, float x, float y, float w, float h)
    {
        var obj = Engine.CreateObject(name, root.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(w, h);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }
}
