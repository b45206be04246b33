namespace Tovasko.Runtime.Audio;

/// A sound in memory: mono samples in -1..1 at `SampleRate` samples per second.
public sealed class AudioClip
{
    /// The rate of every clip the content pipeline makes.
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// A clip whose samples are still being made: its length is known now, and the first
    /// reader of `Samples` waits for them.
    public AudioClip(string name, int sampleCount, Task<float[]> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _pending = samples;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    readonly Task<float[]>? _pending;
    float[]? _samples;

    public string Name { get; }

    public float[] Samples => _samples ??= _pending!.GetAwaiter().GetResult();

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float LengthSeconds => SampleCount / (float)SampleRate;

    public override string ToString() => $"AudioClip {Name} {LengthSeconds:0.###} s";
}
