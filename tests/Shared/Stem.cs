using System.Buffers.Binary;

namespace Tovasko.Tests.Shared;

/// One WAV file written by `--audio-out`, read back for measuring: how loud it is over a span of
/// frames, and the frames where it starts sounding after silence. Frames are the run's frames of
/// `frameSeconds` (1/60 s headless); frame f holds the samples from f × rate × frameSeconds on.
public sealed class Stem
{
    public Stem(float[] samples, int sampleRate, double frameSeconds = 1 / 60.0)
    {
        Samples = samples;
        SampleRate = sampleRate;
        FrameSeconds = frameSeconds;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double FrameSeconds { get; }

    /// Whole frames the file covers.
    public int Frames => (int)Math.Floor(Samples.Length / (SampleRate * FrameSeconds) + 1e-6);

    /// Reads a 16-bit PCM WAV; checks that its RIFF and data sizes match the file (`exact`), or,
    /// for a file whose writer was killed, that they agree and claim no more than is there.
    public static Stem Read(string path, double frameSeconds = 1 / 60.0, bool exact = true)
    {
        byte[] bytes;
        // The game may still be writing it.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        var b = bytes.AsSpan();
        if (b.Length < 44 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file.");
        var riff = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
        var data = BinaryPrimitives.ReadUInt32LittleEndian(b[40..]);
        if (riff != 36 + data || (exact ? data != b.Length - 44 : data > b.Length - 44) || data % 2 != 0)
            throw new InvalidDataException($"{path}: RIFF size {riff} and data size {data} do not fit the file's {b.Length} bytes.");
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(b[22..]);
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[24..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(b[34..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(b[20..]) != 1 || bits != 16 || channels != 1)
            throw new InvalidDataException($"{path}: not mono 16-bit PCM.");
        if (!b[36..40].SequenceEqual("data"u8)) throw new InvalidDataException($"{path}: no data chunk after the format.");
        var samples = new float[data / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]) / 32767f;
        return new Stem(samples, rate, frameSeconds);
    }

    public int FirstSample(int frame) => (int)Math.Min(Samples.Length, Math.Floor(frame * SampleRate * FrameSeconds + 1e-6));

    /// Root mean square of the samples of frames `from` to `to` (`to` not included); 0 if none.
    public double Rms(int from, int to)
    {
        int a = FirstSample(Math.Max(0, from)), z = FirstSample(Math.Max(from, to));
        if (z <= a) return 0;
        double sum = 0;
        for (var i = a; i < z; i++) sum += Samples[i] * (double)Samples[i];
        return Math.Sqrt(sum / (z - a));
    }

    /// Loudest sample of frames `from` to `to` (`to` not included).
    public float Peak(int from, int to)
    {
        int a = FirstSample(Math.Max(0, from)), z = FirstSample(Math.Max(from, to));
        var peak = 0f;
        for (var i = a; i < z; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    /// The frames where the stem starts sounding (a frame's peak above `threshold`) after at
    /// least `silentFrames` frames at or below it; the first sound of the file counts too. With
    /// `rise` above 1, a frame at least that many times louder (RMS) than the one before counts
    /// as well: a sound that starts over one fading out.
    public List<int> Onsets(float threshold = 0.002f, int silentFrames = 2, double rise = 0)
    {
        var onsets = new List<int>();
        var quiet = silentFrames;
        var before = 0.0;
        for (var f = 0; f < Frames; f++)
        {
            var rms = Rms(f, f + 1);
            if (Peak(f, f + 1) > threshold)
            {
                if (quiet >= silentFrames || (rise > 1 && rms >= rise * before)) onsets.Add(f);
                quiet = 0;
            }
            else quiet++;
            before = rms;
        }
        return onsets;
    }

    /// The largest difference between the stem from the start of `frame` on and `expected`
    /// (as far as both go): 0 to a sample's rounding when the stem is exactly that sound.
    public float Difference(int frame, ReadOnlySpan<float> expected)
    {
        var a = FirstSample(frame);
        var n = Math.Min(expected.Length, Samples.Length - a);
        var most = 0f;
        for (var i = 0; i < n; i++) most = Math.Max(most, Math.Abs(Samples[a + i] - expected[i]));
        return most;
    }
}
