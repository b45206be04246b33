namespace Tovasko.Runtime.Graphics;

/// Pixels in memory, owned by the runtime; a backend uploads them and re-uploads when `Version`
/// changes. `Rgba` is row-major from the top-left, 4 bytes per pixel (R, G, B, A), not
/// premultiplied. `Repeat` asks for wrap-around sampling (scrolling materials such as lava);
/// otherwise sampling clamps. Sampling is always nearest-neighbour.
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null, bool repeat = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width}x{height} pixels (need {width * height * 4})", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        Repeat = repeat;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public bool Repeat { get; set; }

    /// Bumped by whoever changes `Rgba` (or `Repeat`), so a backend knows to upload again.
    public int Version { get; set; }

    public void MarkChanged() => Version++;

    /// The pixel at (x, y) from the top-left as 0xRRGGBBAA.
    public uint GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return (uint)Rgba[i] << 24 | (uint)Rgba[i + 1] << 16 | (uint)Rgba[i + 2] << 8 | Rgba[i + 3];
    }

    /// Sets one pixel (0xRRGGBBAA); call `MarkChanged()` once after a batch of changes.
    public void SetPixel(int x, int y, uint rgba)
    {
        var i = Index(x, y);
        Rgba[i] = (byte)(rgba >> 24);
        Rgba[i + 1] = (byte)(rgba >> 16);
        Rgba[i + 2] = (byte)(rgba >> 8);
        Rgba[i + 3] = (byte)rgba;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside texture '{Name}' of {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}
