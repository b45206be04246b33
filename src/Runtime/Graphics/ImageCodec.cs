using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Tovasko.Runtime.Graphics;

/// The one way pictures come in and go out: PNG, JPEG, GIF (first frame) and BMP read into
/// textures, PNG written from RGBA or RGB pixels. Pictures come from the network, so a damaged
/// or oversized one is refused with a reason instead of an exception.
public static class ImageCodec
{
    /// Refuses pictures larger than this many pixels on a side, whatever the file claims.
    public const int MaxSide = 8192;

    /// `maxSide` lowers the limit for pictures a caller cannot show larger anyway; the header is
    /// read first, so a refused picture costs no memory.
    public static bool TryDecode(byte[] data, string name, out Texture texture, out string why, int maxSide = MaxSide)
    {
        maxSide = Math.Min(maxSide, MaxSide);
        texture = null!;
        if (data.Length == 0)
        {
            why = "the picture is empty";
            return false;
        }
        if (!JpegSegmentsFit(data))
        {
            why = "damaged picture data: the JPEG ends inside one of its header segments";
            return false;
        }
        try
        {
            // The size first, so a file that claims a huge picture is refused before any memory is taken.
            using (var header = new MemoryStream(data, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info)
                {
                    why = "not a picture this game reads (PNG, JPEG, GIF or BMP)";
                    return false;
                }
                if (info.Width <= 0 || info.Height <= 0 || info.Width > maxSide || info.Height > maxSide)
                {
                    why = $"the picture's size {info.Width}x{info.Height} is outside 1..{maxSide} pixels";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            texture = new Texture(name, image.Width, image.Height, image.Data);
            why = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged file with a plain exception; its reason is all the caller needs.
            why = "damaged picture data: " + e.Message;
            return false;
        }
    }

    /// PNG of 8-bit pixels, rows from the top: 4 bytes a pixel with `alpha`, else 3.
    public static byte[] EncodePng(byte[] pixels, int width, int height, bool alpha = true)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, alpha ? WriteComponents.RedGreenBlueAlpha : WriteComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    // The decoder skips a JPEG header segment by its stated length and, where that runs past the
    // end of the data, never stops looking for the next marker. So the segments up to the scan
    // are walked here first; the scan data itself is safe to hand over cut short.
    static bool JpegSegmentsFit(byte[] data)
    {
        if (data.Length < 3 || data[0] != 0xFF || data[1] != 0xD8) return true;
        var pos = 2;
        while (pos < data.Length)
        {
            if (data[pos] != 0xFF) return true;   // not a marker: the decoder refuses it itself
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) return true;
            var marker = data[pos++];
            if (marker is 0xDA or 0xD9) return true;                        // the scan, or the end
            if (marker is 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7)) continue;   // no length follows
            if (pos + 2 > data.Length) return false;
            var length = data[pos] << 8 | data[pos + 1];
            if (length < 2 || pos + length > data.Length) return false;
            pos += length;
        }
        return true;
    }
}
