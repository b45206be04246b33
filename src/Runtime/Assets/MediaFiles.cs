/*
 * Turns in-memory textures and audio clips into complete file images, returned as byte arrays for
 * the caller to store. EncodePng enlarges the pixels itself if asked and leaves the compression to
 * ImageCodec. EncodeWav writes a fixed 44-byte header and then the samples.
 */
using System.Buffers.Binary;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Assets;

/// Writing textures as PNG and clips as WAV, for previews, screenshots and checks by ear.
public static class MediaFiles
{
    /// PNG (8-bit RGBA) of a texture, each pixel enlarged to `scale`×`scale`.
    public static byte[] EncodePng(Texture texture, int scale = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        if (scale == 1) return ImageCodec.EncodePng(texture.Rgba, texture.Width, texture.Height);
        int w = texture.Width * scale, h = texture.Height * scale;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Integer division repeats each source row and column without blending: at scale 2,
            // output pixel (3, 1) copies source pixel (1, 0).
            var src = (y / scale) * texture.Width * 4;
            for (var x = 0; x < w; x++)
                Array.Copy(texture.Rgba, src + (x / scale) * 4, pixels, (y * w + x) * 4, 4);
        }
        return ImageCodec.EncodePng(pixels, w, h);
    }

    /// 16-bit mono PCM WAV of a clip.
    public static byte[] EncodeWav(AudioClip clip)
    {
        var data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // Bytes per second: one channel at two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        // Clamping comes before the cast, since a mix beyond ±1 would not fit 16 bits. 1 becomes
        // 32767, -1 becomes -32767 and 0.5 becomes 16384.
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f));
        return bytes;
    }
}
