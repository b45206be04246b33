using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.TestSupport;

/// An audio device that remembers what it was told: each clip started, and the latest volume
/// of each clip by name.
public sealed class RecordingAudioDevice : IAudioDevice
{
    readonly Dictionary<int, string> _names = [];

    /// Clips started at a volume above 0, in order.
    public readonly List<string> Heard = [];
    public readonly Dictionary<string, float> Volumes = [];

    public string Name => "recording";

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        _names[voice] = clip.Name;
        Volumes[clip.Name] = volume;
        if (volume > 0) Heard.Add(clip.Name);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_names.TryGetValue(voice, out var name)) Volumes[name] = volume;
    }

    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetLoop(int voice, bool loop) { }
    public void Dispose() { }
}
