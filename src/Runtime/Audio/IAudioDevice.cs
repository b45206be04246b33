namespace Tovasko.Runtime.Audio;

/// Where sounds are heard. The audio module keeps time and state itself (in real time), so a
/// device only plays what it is told; voice ids come from the module.
public interface IAudioDevice : IDisposable
{
    /// Short words for the log ("Raylib audio", "no audio device").
    string Name { get; }

    void Play(int voice, AudioClip clip, float volume, bool loop);

    /// What the audio module calls: the group lets a device keep music and effects apart.
    void Play(int voice, AudioClip clip, float volume, bool loop, AudioGroup group) => Play(voice, clip, volume, loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);

    /// Once a frame, after the engine's frame, with the frame's real time: the span the voices'
    /// clocks moved on by (a mixer renders that much sound here).
    void Update(float realSeconds) { }
}

/// Plays nothing: headless runs, tests, and machines without a sound card.
public sealed class NullAudioDevice : IAudioDevice
{
    public string Name => "no audio device";
    public void Play(int voice, AudioClip clip, float volume, bool loop) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public void Dispose() { }
}
