using System.Numerics;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Rendering;

public enum SpriteDrawMode
{
    /// The sprite at its own size.
    Simple,

    /// The sprite repeated over `Size` (a repeating texture, such as lava or a wall).
    Tiled,
}

/// Draws a sprite at its object's transform, anchored at the sprite's pivot and sized by its
/// pixels per unit. A yaw of −180° mirrors it like FlipX does, through the transform.
public sealed class SpriteRenderer : Renderer
{
    Sprite? _sprite;
    Color _color = Color.White;
    bool _flipX;
    bool _flipY;
    SpriteDrawMode _drawMode = SpriteDrawMode.Simple;
    Vector2 _size;

    // Bounds stay until the transform or the look changes.
    [NotCloned] WorldRect _bounds;
    [NotCloned] int _boundsTransformVersion = -1;
    [NotCloned] int _boundsLookVersion = -1;

    /// Laid out by a level's tile grid: drawn from a cached chunk while it stays as laid out.
    [field: NotCloned] public bool StaticTile { get; internal set; }

    /// The chunk it is drawn from, told when it moves or changes.
    [NotCloned] internal TileChunk? Chunk;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(value, _sprite)) return;
            // Another texture is another batch, so another place in the order.
            var texture = !ReferenceEquals(value?.Texture, _sprite?.Texture);
            _sprite = value;
            if (texture) OrderChanged();
            else LookChanged();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            LookChanged();
        }
    }

    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (value == _flipX) return;
            _flipX = value;
            LookChanged();
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            if (value == _flipY) return;
            _flipY = value;
            LookChanged();
        }
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set
        {
            if (value == _drawMode) return;
            _drawMode = value;
            LookChanged();
        }
    }

    /// World units covered when tiled; zero on an axis keeps the sprite's own size there.
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (value == _size) return;
            _size = value;
            LookChanged();
        }
    }

    /// The drawn size in world units.
    public Vector2 DrawSize
    {
        get
        {
            if (Sprite is not { } s) return Vector2.Zero;
            var own = s.SizeInUnits;
            if (DrawMode != SpriteDrawMode.Tiled) return own;
            return new Vector2(Size.X > 0 ? Size.X : own.X, Size.Y > 0 ? Size.Y : own.Y);
        }
    }

    /// How many times the image repeats across the drawn size on each axis (1 when not tiled).
    public Vector2 TileRepeats => Sprite is { } s ? DrawSize / s.SizeInUnits : Vector2.One;

    /// The four corners in world units: bottom-left, bottom-right, top-right, top-left of the
    /// sprite's own image (so a mirrored sprite has them mirrored). With `snap`, the pivot lands on
    /// a whole source pixel, which keeps pixel art crisp while things move by fractions.
    public void GetCorners(Span<Vector2> corners, bool snap = true)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        if (Sprite is not { } s)
        {
            corners[..4].Clear();
            return;
        }
        var size = DrawSize;
        var left = -s.Pivot.X * size.X;
        var right = (1 - s.Pivot.X) * size.X;
        var bottom = -s.Pivot.Y * size.Y;
        var top = (1 - s.Pivot.Y) * size.Y;
        if (FlipX) (left, right) = (-left, -right);
        if (FlipY) (bottom, top) = (-bottom, -top);

        var m = Transform.LocalToWorld;
        var shift = Vector2.Zero;
        if (snap)
        {
            var p = new Vector2(m.M41, m.M42);
            shift = PixelSnap.ToSourcePixels(p, s.PixelsPerUnit) - p;
        }
        corners[0] = Corner(m, left, bottom) + shift;
        corners[1] = Corner(m, right, bottom) + shift;
        corners[2] = Corner(m, right, top) + shift;
        corners[3] = Corner(m, left, top) + shift;
    }

    static Vector2 Corner(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    internal override Texture? BatchTexture => Sprite?.Texture;

    public override WorldRect Bounds
    {
        get
        {
            var transform = Transform.Version;
            if (transform == _boundsTransformVersion && LookVersion == _boundsLookVersion) return _bounds;
            var r = WorldRect.Empty;
            if (Sprite is not null)
            {
                Span<Vector2> c = stackalloc Vector2[4];
                GetCorners(c, snap: false);
                foreach (var p in c) r = r.Include(p);
            }
            (_bounds, _boundsTransformVersion, _boundsLookVersion) = (r, transform, LookVersion);
            return r;
        }
    }
}

/// Rounding of world positions to the source-pixel grid.
public static class PixelSnap
{
    public static Vector2 ToSourcePixels(Vector2 world, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        new(MathF.Round(world.X * pixelsPerUnit) / pixelsPerUnit, MathF.Round(world.Y * pixelsPerUnit) / pixelsPerUnit);
}
