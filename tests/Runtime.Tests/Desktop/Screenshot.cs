using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Tests.Desktop;

/// Reads a screenshot back through the game's own picture codec.
static class Screenshot
{
    public static Texture Read(string path) =>
        ImageCodec.TryDecode(File.ReadAllBytes(path), path, out var texture, out var why) ? texture
            : throw new InvalidDataException($"{path}: {why}");

    /// The pixel at (x, y) from the top-left.
    public static (byte R, byte G, byte B, byte A) Rgba(this Texture image, int x, int y)
    {
        var p = image.GetPixel(x, y);
        return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }
}
