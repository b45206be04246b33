using System.Numerics;

namespace Tovasko.Runtime.Rendering;

/// A polyline of `Width` world units through `Points`, its colour running from `StartColor` at the
/// first point to `EndColor` at the last. Points are in the object's local space unless
/// `UseWorldSpace` is set (lasers set their end points in the world each frame).
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points = [];
    public float Width = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace;

    public int PointCount => Points?.Count ?? 0;

    public void SetPosition(int index, Vector3 point)
    {
        Points ??= [];
        while (Points.Count <= index) Points.Add(point);
        Points[index] = point;
    }

    public Vector3 GetPosition(int index) => Points[index];

    /// The point in world units, whichever space it is kept in.
    public Vector2 GetWorldPoint(int index)
    {
        var p = Points[index];
        var w = UseWorldSpace ? p : Transform.TransformPoint(p);
        return new Vector2(w.X, w.Y);
    }

    public override WorldRect Bounds
    {
        get
        {
            var r = WorldRect.Empty;
            for (var i = 0; i < PointCount; i++) r = r.Include(GetWorldPoint(i));
            return r.Grow(Width / 2);
        }
    }
}
