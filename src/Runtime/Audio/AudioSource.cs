namespace Tovasko.Runtime.Audio;

/// The player sets one volume for music and one for effects.
public enum AudioGroup { Effects, Music }

/// Plays a clip on its object: play, stop, pause, loop, mute and volume, plus one-shot sounds
/// that overlap it. Time runs in real time, so pausing the game does not pause the sound.
/// Disabling the source (or deactivating its object) stops it; with `PlayOnEnable` it starts
/// each time it is enabled again.
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool Mute;

    /// 0 to 1.
    public float Volume = 1;

    public bool PlayOnEnable;

    /// Which of the player's volumes applies: music or effects.
    public AudioGroup Group;

    [NotCloned] AudioSystem.Voice? _voice;
    [NotCloned] AudioSystem? _audio;

    /// The clip is playing (not paused, not finished).
    public bool IsPlaying => _voice is { Paused: false } v && Audio.IsLive(v);

    public bool IsPaused => _voice is { Paused: true } v && Audio.IsLive(v);

    /// Seconds into the clip (it hides the component's game clock, which a source has no use for).
    public new float Time => _voice is { } v && Audio.IsLive(v) ? (float)v.Position : 0;

    // Kept: the engine's accessor makes a delegate on every call, and music code polls IsPlaying.
    AudioSystem Audio => _audio ??= Engine.Audio;

    /// Starts the clip from the beginning (again, if it was playing). Does nothing without a clip
    /// or while the source is disabled.
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        if (_voice is not null) Audio.Stop(_voice);
        _voice = Audio.Start(Clip, this, 1, oneShot: false);
    }

    /// Stops the clip and every one-shot of this source.
    public void Stop()
    {
        _voice = null;
        if (SceneObjectOrNull?.Engine?.GetModule<AudioSystem>() is { } audio) audio.StopAll(this);
    }

    public void Pause()
    {
        if (_voice is not null) Audio.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice is not null) Audio.SetPaused(_voice, false);
    }

    /// Plays `clip` once over whatever the source plays, at the source's volume times `volumeScale`.
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Audio.Start(clip, this, volumeScale, oneShot: true);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();
}
