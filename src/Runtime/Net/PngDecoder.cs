/*
 * Turns PNG bytes held in memory into an RGBA Texture, or into a sentence saying why that failed.
 * TryDecode wraps Decode, which walks the chunks, checks their CRCs and gathers header, palette,
 * transparency and compressed data before it inflates anything. Each inflated row starts with a
 * filter byte; Unfilter restores the rows in place, and only then can ToRgba read pixels through
 * Sample and Scale. Calls share no changing state: the CRC table is filled once and only read
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Net;

/// Reads PNG pictures (every colour type and bit depth, not interlaced) into textures. Pictures
/// come from the network, so every length is checked and a damaged file is refused with a reason.
public static class PngDecoder
{
    /// Refuses pictures larger than this many pixels on a side, whatever the file claims.
    public const int MaxSide = 8192;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Decode reports refusals as text, and an empty text means success, so a new failure path
    /// there must return a non-empty reason. On false the texture is null. InvalidDataException,
    /// which inflating broken data can throw, is not an IOException, so the filter names both;
    /// other exceptions pass through to the caller.
    /// </summary>
    public static bool TryDecode(byte[] data, string name, out Texture texture, out string why)
    {
        texture = null!;
        try
        {
            why = Decode(data, name, out texture);
            return why.Length == 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            why = "damaged PNG data: " + e.Message;
            return false;
        }
    }

    static string Decode(byte[] data, string name, out Texture texture)
    {
        texture = null!;
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
            return data.Length == 0 ? "the picture is empty" : "not a PNG picture (" + Describe(data) + ")";

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var ended = false;
        var pos = 8;
        while (pos < data.Length && !ended)
        {
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of CRC, so 12 bytes is the
            // smallest. This test also keeps the subtraction in the next length check from going
            // negative.
            if (data.Length - pos < 12) return "the PNG ends inside a chunk";
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (length > int.MaxValue || length > data.Length - pos - 12) return "a PNG chunk runs past the end of the file";
            var type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            // The checksum covers type and body but not the length, hence the start at pos + 4 and
            // the 4 extra bytes.
            if (Crc(data.AsSpan(pos + 4, 4 + (int)length)) != crc) return $"the PNG chunk {type} is damaged (checksum)";
            pos += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) return "the PNG header has the wrong size";
                    // Sizes are read as signed numbers, so one above int.MaxValue turns negative
                    // and Check refuses it.
                    header = new Header(
                        BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]),
                        body[8], body[9], body[10], body[11], body[12]);
                    if (header.Check() is { Length: > 0 } bad) return bad;
                    break;
                case "PLTE":
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 256 * 3) return "the PNG palette has a wrong size";
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // Kept without a length check, because its layout depends on the colour type;
                    // ToRgba tests the length where it uses it.
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // The picture may be split over several IDAT chunks that form one zlib stream,
                    // so the bodies are joined before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Ancillary chunks (lower-case first letter) may be skipped; critical ones may not.
                    if (char.IsUpper(type[0])) return $"the PNG uses the unknown critical chunk {type}";
                    break;
            }
        }
        // These checks wait until the loop has ended, when all chunks up to IEND have been seen.
        // Bytes after IEND are ignored.
        if (header is null) return "the PNG has no header";
        if (!ended) return "the PNG ends without its end chunk";
        if (header.ColorType == 3 && palette is null) return "the PNG has no palette for its palette colours";

        var h = header;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2. Check has
        // capped the sides by now, so the largest case, 8192 pixels of 64 bits, gives a stride of
        // 65536 and a raw buffer of about 537 million bytes, which int indexes still reach.
        var stride = (h.Width * h.BitsPerPixel + 7) / 8;
        var raw = new byte[(long)(stride + 1) * h.Height];
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream ended early.
            while (read < raw.Length)
            {
                var n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0) return "the PNG's picture data is too short";
                read += n;
            }
        }
        if (!Unfilter(raw, stride, h.Height, Math.Max(1, h.BitsPerPixel / 8))) return "the PNG uses an unknown row filter";
        texture = new Texture(name, h.Width, h.Height, ToRgba(raw, stride, h, palette, transparency));
        return "";
    }

    sealed record Header(int Width, int Height, byte BitDepth, byte ColorType, byte Compression, byte Filter, byte Interlace)
    {
        /// <summary>
        /// Samples per pixel; a palette pixel is one index. Unknown types give 0, and Check refuses
        /// them before the stride is worked out.
        /// </summary>
        int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

        public int BitsPerPixel => Channels * BitDepth;

        public string Check()
        {
            if (Width <= 0 || Height <= 0 || Width > MaxSide || Height > MaxSide)
                return $"the PNG's size {Width}x{Height} is outside 1..{MaxSide} pixels";
            var depthOk = ColorType switch
            {
                0 => BitDepth is 1 or 2 or 4 or 8 or 16,
                3 => BitDepth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => BitDepth is 8 or 16,
                _ => false,
            };
            if (!depthOk) return $"the PNG's colour type {ColorType} with bit depth {BitDepth} is not valid";
            if (Compression != 0 || Filter != 0) return "the PNG uses an unknown compression or filter method";
            if (Interlace != 0) return "interlaced PNG pictures are not supported";
            return "";
        }
    }

    /// <summary>
    /// Undoes the row filters in place. Rows must go top to bottom and bytes left to right, since
    /// each byte is rebuilt from neighbours already restored. bpp is the distance in bytes to the
    /// same sample of the pixel on the left, at least 1 when pixels are smaller than a byte.
    /// </summary>
    static bool Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var prev = row - (stride + 1);
            var filter = raw[row];
            for (var i = 0; i < stride; i++)
            {
                var at = row + 1 + i;
                // a is the byte to the left, b the one above, c the one above left; outside the
                // picture they count as 0. The sums below wrap at 256, as the filters require: 200
                // + 100 gives 44.
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + a),
                    2 => (byte)(raw[at] + b),
                    3 => (byte)(raw[at] + (a + b) / 2),
                    4 => (byte)(raw[at] + Paeth(a, b, c)),
                    _ => raw[at],
                };
                if (filter > 4) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
    /// 120, c = 100 the estimate is 120, the distances are 20, 0 and 20, and b wins. Another tie
    /// order would decode wrong pixels.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] raw, int stride, Header h, byte[]? palette, byte[]? trns)
    {
        var rgba = new byte[h.Width * h.Height * 4];
        var depth = h.BitDepth;
        for (var y = 0; y < h.Height; y++)
        {
            // The extra 1 steps over the row's filter byte.
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < h.Width; x++)
            {
                var o = (y * h.Width + x) * 4;
                byte r, g, b, a = 255;
                switch (h.ColorType)
                {
                    case 0:
                    {
                        var v = Sample(raw, row, x, depth);
                        r = g = b = Scale(v, depth);
                        // Compared before scaling, at full depth: the 16-bit greys 0x1234 and
                        // 0x1235 both become 0x12, yet only the exact match turns transparent.
                        if (trns is { Length: >= 2 } && v == BinaryPrimitives.ReadUInt16BigEndian(trns)) a = 0;
                        break;
                    }
                    case 3:
                    {
                        // With 2-bit samples, pixel 5 starts at bit 10: byte 1 of the row, shifted
                        // right by 8 - 2 - 2 = 4 and masked with 3. The leftmost pixel sits in the
                        // highest bits.
                        var index = Sample(raw, row, x, depth);
                        if (palette is not null && index * 3 + 2 < palette.Length)
                        {
                            r = palette[index * 3];
                            g = palette[index * 3 + 1];
                            b = palette[index * 3 + 2];
                        }
                        else r = g = b = 0;   // an index past the palette reads as black
                        // The table may be shorter than the palette; indexes past its end stay
                        // opaque.
                        if (trns is not null && index < trns.Length) a = trns[index];
                        break;
                    }
                    case 2:
                    {
                        int rv = Sample(raw, row, x * 3, depth), gv = Sample(raw, row, x * 3 + 1, depth), bv = Sample(raw, row, x * 3 + 2, depth);
                        r = Scale(rv, depth);
                        g = Scale(gv, depth);
                        b = Scale(bv, depth);
                        if (trns is { Length: >= 6 }
                            && rv == BinaryPrimitives.ReadUInt16BigEndian(trns)
                            && gv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                            && bv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))) a = 0;
                        break;
                    }
                    case 4:
                        r = g = b = Scale(Sample(raw, row, x * 2, depth), depth);
                        a = Scale(Sample(raw, row, x * 2 + 1, depth), depth);
                        break;
                    default:
                        r = Scale(Sample(raw, row, x * 4, depth), depth);
                        g = Scale(Sample(raw, row, x * 4 + 1, depth), depth);
                        b = Scale(Sample(raw, row, x * 4 + 2, depth), depth);
                        a = Scale(Sample(raw, row, x * 4 + 3, depth), depth);
                        break;
                }
                rgba[o] = r;
                rgba[o + 1] = g;
                rgba[o + 2] = b;
                rgba[o + 3] = a;
            }
        }
        return rgba;
    }

    /// Sample number `n` of a row, for any bit depth.
    static int Sample(byte[] raw, int row, int n, int depth) => depth switch
    {
        8 => raw[row + n],
        16 => raw[row + n * 2] << 8 | raw[row + n * 2 + 1],
        _ => raw[row + n * depth / 8] >> (8 - depth - n * depth % 8) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Stretches small depths over the full 0..255, so the highest sample becomes 255: at 2 bits, 2
    /// gives 2 * 255 / 3 = 170. 16-bit samples keep their high byte only.
    /// </summary>
    static byte Scale(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)(v >> 8),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Names common other formats for the refusal message. Each length test comes before the bytes
    /// it guards, so short data falls through to the last line.
    /// </summary>
    static string Describe(byte[] data)
    {
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return "it is a JPEG; only PNG is read";
        if (data.Length >= 4 && Encoding.ASCII.GetString(data, 0, 4) is "GIF8") return "it is a GIF; only PNG is read";
        if (data.Length >= 12 && Encoding.ASCII.GetString(data, 8, 4) == "WEBP") return "it is a WebP picture; only PNG is read";
        return "unknown format; only PNG is read";
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Holds the CRC of each byte value, worked out bit by bit from the low end, so that Crc needs
    /// one lookup per byte. For n = 128, seven shifts leave 1, and the eighth step gives
    /// 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The CRC-32 that PNG uses: the register starts with all bits set and is inverted at the end.
    /// Both steps are needed to match the stored value.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
