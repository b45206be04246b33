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
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip {Name} {LengthSeconds:0.###} s";
}
