using Tovasko.Runtime.Audio;
using YamlDotNet.RepresentationModel;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Assets;

/// A `*.sfx.yaml` source: one voice, or `layers` of voices mixed (each with an optional `delay`).
/// A voice lasts `duration` seconds in all, its release ending exactly at the end.
/// The format is described in content/art/README.md.
public static class SoundEffect
{
    public const string Extension = ".sfx.yaml";

    public static AudioClip Load(string file, string name, int sampleRate = AudioClip.DefaultSampleRate) =>
        Parse(file, name, YamlNodes.ReadTextOrThrow(file), sampleRate);

    public static AudioClip Parse(string file, string name, string text, int sampleRate = AudioClip.DefaultSampleRate) =>
        new(name, Render(ParseSound(file, text), sampleRate), sampleRate);

    /// Reads and checks the source now (faults are thrown here, as by `Load`) and renders the
    /// samples on a worker thread, as for songs: a scene names its sounds when it is built, long
    /// before it plays one.
    public static AudioClip LoadInBackground(string file, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var sound = ParseSound(file, YamlNodes.ReadTextOrThrow(file));
        return new AudioClip(name, SampleCount(sound, sampleRate), Task.Run(() => Render(sound, sampleRate)), sampleRate);
    }

    sealed record Sound(List<(Voice Voice, float Delay, float Duration)> Layers, float Master);

    static Sound ParseSound(string file, string text)
    {
        var root = YamlNodes.ParseOrThrow(file, text);
        var f = new Fields(file, root, "sound");
        var layers = new List<(Voice Voice, float Delay, float Duration)>();
        var master = 1f;
        if (f.Has("layers"))
        {
            master = f.Float("volume", 1f, 0f, 1f);
            var list = f.Sequence(f.Required("layers"), "layers");
            f.CheckUnknown();
            if (list.Children.Count == 0)
                throw f.Error(list, "sound: 'layers' is empty");
            for (var i = 0; i < list.Children.Count; i++)
                layers.Add(ReadLayer(new Fields(file, list.Children[i], $"layer {i + 1}")));
        }
        else
        {
            layers.Add(ReadLayer(f));
        }
        return new Sound(layers, master);
    }

    static int SampleCount(Sound sound, int sampleRate) =>
        Math.Max(1, (int)MathF.Round(sound.Layers.Max(l => l.Delay + l.Duration) * sampleRate));

    static float[] Render(Sound sound, int sampleRate)
    {
        var samples = new float[SampleCount(sound, sampleRate)];
        foreach (var (voice, delay, duration) in sound.Layers)
        {
            var release = MathF.Max(voice.Release, Voice.MinEdge);
            var scaled = voice with { Volume = voice.Volume * sound.Master };
            scaled.Render(samples, (int)MathF.Round(delay * sampleRate), MathF.Max(0f, duration - release), sampleRate, wrap: false);
        }
        Voice.SoftLimit(samples);
        return samples;
    }

    static (Voice, float, float) ReadLayer(Fields f)
    {
        var voice = VoiceFields.Read(f, withPitch: true);
        var duration = f.RequiredFloat("duration", 0.005f, 30f);
        var delay = f.Float("delay", 0f, 0f, 30f);
        f.CheckUnknown();
        if (MathF.Max(voice.Release, Voice.MinEdge) > duration)
            throw f.Error(f.Required("duration"), $"{f.What}: the release ({voice.Release} s) is longer than the duration ({duration} s)");
        return (voice, delay, duration);
    }
}
