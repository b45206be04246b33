/*
 * Checks that ImageCodec decodes pictures with the top row first and refuses bad data with a
 * reason. The same red-over-blue square is encoded in the format under test, so a flipped image or
 * swapped colour channels would show in two sampled pixels. The refusal cases start from a good
 * PNG and spoil it, or use bytes that are no complete picture.
 */
using System.Text;
using StbImageWriteSharp;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Tests.Graphics;

public sealed class ImageCodecTests
{
    const int Side = 16;

    /// 16x16 pixels: the top half red, the bottom half blue, RGBA rows from the top.
    static byte[] Halves()
    {
        var rgba = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
            {
                // Four bytes per pixel, row after row: x = 2, y = 1 starts at (16 + 2) * 4 = 72.
                var i = (y * Side + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = y < Side / 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
            }
        return rgba;
    }

    /// <summary>
    /// PNG goes through the codec's own encoder, so that case is a round trip; the other formats
    /// are written by StbImageWriteSharp.
    /// </summary>
    static byte[] Write(string format)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        switch (format)
        {
            case "png": return ImageCodec.EncodePng(Halves(), Side, Side);
            case "jpeg": writer.WriteJpg(Halves(), Side, Side, ColorComponents.RedGreenBlueAlpha, ms, 95); break;
            case "bmp": writer.WriteBmp(Halves(), Side, Side, ColorComponents.RedGreenBlueAlpha, ms); break;
            default: writer.WriteTga(Halves(), Side, Side, ColorComponents.RedGreenBlueAlpha, ms); break;
        }
        return ms.ToArray();
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    [InlineData("bmp")]
    public void Pictures_of_each_format_read_top_row_first(string format)
    {
        Assert.True(ImageCodec.TryDecode(Write(format), "t", out var texture, out var why), why);

        Assert.Equal((Side, Side), (texture.Width, texture.Height));
        // Compares the packed pixel byte by byte, red in the highest byte and alpha in the lowest.
        // The allowance of 8 per channel is there for JPEG, which is lossy.
        static bool Near(uint pixel, uint want) =>
            Enumerable.Range(0, 4).All(k => Math.Abs((int)(pixel >> (k * 8) & 0xFF) - (int)(want >> (k * 8) & 0xFF)) <= 8);
        // Rows 1 and 14 lie well away from the colour edge between rows 7 and 8, where JPEG could
        // blend the halves.
        Assert.True(Near(texture.GetPixel(2, 1), 0xFF0000FF), $"top: {texture.GetPixel(2, 1):X8}");
        Assert.True(Near(texture.GetPixel(13, 14), 0x0000FFFF), $"bottom: {texture.GetPixel(13, 14):X8}");
    }

    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("text", "not a picture")]
    [InlineData("huge", "outside")]
    [InlineData("truncated", "damaged")]
    [InlineData("jpeg header cut short", "damaged")]
    public void Damaged_or_foreign_pictures_are_refused_with_a_reason(string kind, string reason)
    {
        var png = Write("png");
        // The "huge" case changes the width but leaves the header's checksum as it was, so the
        // size has to be the reported reason. "truncated" keeps the first half of the file, and
        // the last case stops right after the letters JFIF.
        var data = kind switch
        {
            "empty" => [],
            "text" => Encoding.ASCII.GetBytes("<html>not found</html>"),
            // The header's width (bytes 16..19) claims 100000 pixels.
            "huge" => [.. png[..16], 0x00, 0x01, 0x86, 0xA0, .. png[20..]],
            "truncated" => png[..(png.Length / 2)],
            _ => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'],
        };

        Assert.False(ImageCodec.TryDecode(data, "t", out _, out var why));
        Assert.Contains(reason, why);
    }
}
