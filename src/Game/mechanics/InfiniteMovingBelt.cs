using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

/// An endless row of copies of one item sliding sideways at a fixed spacing: copies come in past
/// the right edge of the screen and go beyond the left side, and the row starts already filled.
/// A copy that loses the draw is hidden high above the row, so the gap keeps the spacing.
public sealed class InfiniteMovingBelt : Component
{
    public SceneObject? item;
    public float speed = -1;                 // units per second; negative moves left
    public float spawnOffsetFromScreen = 1;
    public float destroyOffsetFromScreen = 1;
    public float spawnDistance = 5;
    public float spawnProbability = 1;       // chance that a new copy shows
    List<SceneObject> instances = [];

    const float HiddenHeight = 10;           // world y of hidden copies, out of view
    const int DrawSteps = 1 << 24;

    /// Stands in for the random draw in tests; returns r in [0, 1].
    internal Func<float>? Draw;

    bool _warnedNoCamera;

    /// The live copies, leftmost first; the last is the newest.
    public IReadOnlyList<SceneObject> Instances => instances;

    protected override void Start()
    {
        if (item is null)
        {
            Log.Error($"InfiniteMovingBelt on '{Name}' has no item; the belt stays empty.");
            return;
        }
        MakeInitialSpawning();
    }

    void MakeInitialSpawning()
    {
        if (GetScreenSize() is not { } w || GetScreenLeft() is not { } left) return;
        var p = GetDefaultStartPos(w);
        var removal = RemovalLine(left);
        while (p.X > removal)
        {
            instances.Insert(0, SpawnItem(p));
            p.X -= spawnDistance;
        }
    }

    protected override void Update()
    {
        if (item is null || GetScreenSize() is not { } w || GetScreenLeft() is not { } left) return;
        var removal = RemovalLine(left);
        // Backwards by index, so removing a copy needs no copy of the list each frame.
        for (var i = instances.Count - 1; i >= 0; i--)
        {
            var copy = instances[i];
            if (!copy.Alive())
            {
                instances.RemoveAt(i);
                continue;
            }
            if (CanDestroy(copy, removal))
            {
                Destroy(copy);
                instances.RemoveAt(i);
                continue;
            }
            var p = copy.Transform.Position;
            copy.Transform.Position = new Vector3(p.X + speed * Time.DeltaTime, p.Y, p.Z);
        }
        SpawnIfNeeded(w);
    }

    static bool CanDestroy(SceneObject copy, float removalLine) => copy.Transform.Position.X < removalLine;

    void SpawnIfNeeded(float w)
    {
        // An emptied belt has nothing to measure the spacing from, and stays empty.
        if (instances.Count == 0) return;
        var last = instances[^1];
        if (SpawnLine(w) - last.Transform.Position.X < spawnDistance) return;
        var p = GetDefaultStartPos(w);
        instances.Add(SpawnWithProbability() ? SpawnItem(p) : SpawnItemAndHide(p));
    }

    bool SpawnWithProbability()
    {
        var r = Draw?.Invoke() ?? Random.Next(0, DrawSteps + 1) / (float)DrawSteps;
        return r < spawnProbability;
    }

    SceneObject SpawnItem(Vector3 p) => Instantiate(item!, p, Quaternion.Identity);

    SceneObject SpawnItemAndHide(Vector3 p) => Instantiate(item!, new Vector3(p.X, HiddenHeight, p.Z), Quaternion.Identity);

    float SpawnLine(float w) => w + spawnOffsetFromScreen;

    // Measured from the camera's own left edge, so the row reaches across the view wherever it is.
    float RemovalLine(float left) => left - destroyOffsetFromScreen;

    Vector3 GetDefaultStartPos(float w) => new(SpawnLine(w), Transform.Position.Y, Transform.Position.Z);

    /// The world x of the screen's right edge, or null without a main camera.
    float? GetScreenSize() => ScreenEdge(Camera.PixelWidth);

    /// The world x of the screen's left edge, or null without a main camera.
    float? GetScreenLeft() => ScreenEdge(0);

    float? ScreenEdge(float pixelX)
    {
        if (Engine.Rendering.MainCamera is { } camera)
            return camera.ScreenToWorld(new Vector2(pixelX, 0)).X;
        if (!_warnedNoCamera)
        {
            _warnedNoCamera = true;
            Log.Error($"InfiniteMovingBelt on '{Name}' finds no main camera; the belt waits for one.");
        }
        return null;
    }
}
