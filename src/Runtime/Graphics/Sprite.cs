using System.Numerics;

namespace Tovasko.Runtime.Graphics;

/// A region of a texture drawn as one image. `Pivot` is the anchor point as a fraction of the
/// region, origin at its bottom-left (0.5, 0.5 is the centre; 0.5, 0 the middle of the bottom
/// edge). `PixelsPerUnit` source pixels make one world unit (16: one tile).
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(string name, Texture texture, PixelRect region, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0 || region.Right > texture.Width || region.Bottom > texture.Height)
            throw new ArgumentException($"sprite '{name}': region {region} is outside texture '{texture.Name}' of {texture.Width}x{texture.Height}", nameof(region));
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}': pixels per unit must be positive");
        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public PixelRect Region { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// Width and height in world units.
    public Vector2 SizeInUnits => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    int _edgesCheckedAt = -1;
    bool _hardEdges, _opaque;

    /// Every pixel of the region is either fully opaque or fully clear: drawn over anything, it
    /// shows the same whether drawn once, twice, or copied first into another picture.
    public bool HasHardEdges
    {
        get
        {
            CheckPixels();
            return _hardEdges;
        }
    }

    /// Every pixel of the region is fully opaque.
    public bool IsOpaque
    {
        get
        {
            CheckPixels();
            return _opaque;
        }
    }

    void CheckPixels()
    {
        if (_edgesCheckedAt == Texture.Version) return;
        bool hard = true, opaque = true;
        var rgba = Texture.Rgba;
        for (var y = Region.Y; y < Region.Bottom && hard; y++)
        {
            var row = (y * Texture.Width + Region.X) * 4 + 3;
            for (var x = 0; x < Region.Width; x++)
            {
                var a = rgba[row + x * 4];
                if (a != 255) opaque = false;
                if (a is not (0 or 255)) { hard = false; break; }
            }
        }
        (_hardEdges, _opaque, _edgesCheckedAt) = (hard, opaque && hard, Texture.Version);
    }

    public override string ToString() => $"Sprite {Name} {Region} of {Texture.Name}";
}
