/*
 * Feeds PngDecoder.TryDecode pictures assembled in memory and checks the decoded pixels or the
 * reason for refusal. Png writes the signature and the chunks, and Chunk frames each one with its
 * length and the checksum from Crc. Callers pass rows that already carry their filter bytes, so a
 * test controls exactly what the decoder sees after decompression. Expected pixels are written as
 * 0xRRGGBBAA.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tovasko.Runtime.Net;

namespace Tovasko.Runtime.Tests.Net;

public sealed class PngDecoderTests
{
    /// Writes a PNG by hand: header values, optional palette and transparency, raw filtered rows.
    static byte[] Png(int w, int h, byte depth, byte colorType, byte[] filteredRows, byte[]? palette = null, byte[]? trns = null, byte interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = depth;
        header[9] = colorType;
        header[12] = interlace;
        Chunk(ms, "IHDR", header);
        // PNG requires the palette before the transparency, and both before the picture data.
        if (palette is not null) Chunk(ms, "PLTE", palette);
        if (trns is not null) Chunk(ms, "tRNS", trns);
        using (var z = new MemoryStream())
        {
            // The compressor writes its last block and checksum when disposed, so it must be
            // closed before z is copied; leaveOpen keeps z open past that.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(filteredRows);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. typeBytes, .. data]));
        s.Write(crc);
    }

    /// <summary>
    /// CRC-32 worked out bit by bit: it starts from all ones, shifts right and is inverted at the
    /// end, as PNG expects.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Rows_with_each_filter_decode_to_the_same_pixels()
    {
        // 2x5 RGB, 8 bits: rows of pixels (r, g, b), each row stored with another filter.
        byte[][] rows =
        [
            [10, 20, 30, 40, 50, 60],
            [11, 22, 33, 44, 55, 66],
            [200, 100, 50, 250, 150, 90],
            [1, 2, 3, 255, 254, 253],
            [90, 80, 70, 60, 50, 40],
        ];
        var raw = new List<byte>();
        for (var y = 0; y < rows.Length; y++)
        {
            var filter = (byte)y; // None, Sub, Up, Average, Paeth
            raw.Add(filter);
            for (var i = 0; i < 6; i++)
            {
                // a is the same channel one pixel to the left (3 bytes back), b the byte above, c
                // the one above a. Neighbours outside the picture count as 0.
                int a = i >= 3 ? rows[y][i - 3] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = y > 0 && i >= 3 ? rows[y - 1][i - 3] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // The cast wraps modulo 256, as PNG filtering does. Row 3 starts with 1 - (0 +
                // 200) / 2 = -99, stored as 157; the decoder adds 100 back and gets 257, which
                // wraps to 1.
                raw.Add((byte)(rows[y][i] - predicted));
            }
        }

        Assert.True(PngDecoder.TryDecode(Png(2, 5, 8, 2, [.. raw]), "t", out var texture, out var why), why);

        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 2; x++)
            {
                var p = rows[y].AsSpan(x * 3, 3);
                Assert.Equal((uint)p[0] << 24 | (uint)p[1] << 16 | (uint)p[2] << 8 | 0xFF, texture.GetPixel(x, y));
            }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 90, b = 255,
    /// c = 1 the sum is 344 and the distances are 254, 89 and 343, so b wins. The order of the ties
    /// must match the PNG rule or rows decode wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Fact]
    public void A_two_bit_palette_picture_with_transparency_reads_its_colours()
    {
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255];
        byte[] trns = [255, 128];
        // 3 pixels of indices 0, 1, 2 packed in one byte: 00 01 10 (..).
        var texture = Decode(Png(3, 1, 2, 3, [0, 0b0001_1000], palette, trns));

        Assert.Equal(0xFF0000FFu, texture.GetPixel(0, 0));
        Assert.Equal(0x00FF0080u, texture.GetPixel(1, 0));
        Assert.Equal(0x0000FFFFu, texture.GetPixel(2, 0)); // no tRNS entry: opaque
    }

    [Fact]
    public void Sixteen_bit_grey_with_alpha_keeps_the_high_bytes()
    {
        // After the filter byte come grey 0xABCD and alpha 0x1234. The low bytes CD and 34 are
        // dropped, and the grey is repeated in red, green and blue.
        var texture = Decode(Png(1, 1, 16, 4, [0, 0xAB, 0xCD, 0x12, 0x34]));
        Assert.Equal(0xABABAB12u, texture.GetPixel(0, 0));
    }

    static Graphics.Texture Decode(byte[] png)
    {
        Assert.True(PngDecoder.TryDecode(png, "t", out var texture, out var why), why);
        return texture;
    }

    /// <summary>
    /// Pairs a case name with a fragment of the expected reason. The test's switch turns the name
    /// into bytes, with "truncated" falling to its default arm.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "empty" },
        { "gif", "GIF" },
        { "interlaced", "interlaced" },
        { "bad checksum", "checksum" },
        { "short data", "too short" },
        { "huge size", "outside" },
        { "truncated", "ends" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Damaged_or_foreign_pictures_are_refused_with_a_reason(string kind, string reason)
    {
        var good = Png(2, 2, 8, 0, [0, 1, 2, 0, 3, 4]);
        // Offset 8 + 8 + 3 is the low byte of the width, past the signature and the chunk's length
        // and type, so the flip leaves the stored checksum stale. The short case has 3 bytes where
        // two rows need 6. Cutting 6 bytes off the end splits the 12-byte IEND chunk.
        var data = kind switch
        {
            "empty" => [],
            "gif" => Encoding.ASCII.GetBytes("GIF89a........"),
            "interlaced" => Png(2, 2, 8, 0, [0, 1, 2, 0, 3, 4], interlace: 1),
            "bad checksum" => Flip(good, 8 + 8 + 3),
            "short data" => Png(2, 2, 8, 0, [0, 1, 2]),
            "huge size" => Png(100_000, 1, 8, 0, [0, 1]),
            _ => good[..(good.Length - 6)],
        };

        Assert.False(PngDecoder.TryDecode(data, "t", out _, out var why));
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// Changes one bit in a copy, leaving the caller's array as it was.
    /// </summary>
    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x40;
        return copy;
    }
}
