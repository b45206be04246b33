namespace Tovasko.Runtime.Audio;

/// Everything that sounds: each source's clip and its one-shots, as voices on a device. Voices
/// keep their own clock in real time (a paused game keeps its music going), so without a device
/// a voice still plays for its clip's length and music routines keep changing tracks. A voice
/// reaches the device at the end of the frame it started in, with the volume the frame's code
/// left it at: a source muted later in the same frame is never heard. The clocks move on at the
/// end of each frame, by the span the device was just asked to sound, so a mixer that renders
/// that span plays every voice exactly as long as its clock says.
public sealed class AudioSystem : IEngineModule, IDisposable
{
    internal sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public AudioSource? Source;
        public float VolumeScale = 1;
        public bool OneShot;
        public bool Paused;
        public double Position;
        public float SentVolume;
        public bool SentLoop;
        public bool Sent;            // the device has been told to play it
        public bool Loop => !OneShot && Source is { Loop: true };
    }

    readonly Engine _engine;
    readonly List<Voice> _voices = [];
    IAudioDevice _device = new NullAudioDevice();
    int _nextId;
    float _masterVolume = 1;

    const float UnfocusedMusic = 0.35f;

    float _musicDuck = 1;

    public AudioSystem(Engine engine) => _engine = engine;

    /// The device voices play on; setting it stops what played on the old one.
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _device) return;
            foreach (var v in _voices)
                if (v.Sent) _device.Stop(v.Id);
            _device = value;
            foreach (var v in _voices) Send(v);
        }
    }

    /// Scales every voice, 0 to 1.
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0, 1);
    }

    /// Voices sounding now (paused ones included).
    public int VoiceCount => _voices.Count;

    /// A sound that belongs to no source, at `volume` (0 to 1).
    public void PlayOneShot(AudioClip clip, float volume = 1) => Start(clip, null, volume, oneShot: true);

    internal Voice Start(AudioClip clip, AudioSource? source, float volumeScale, bool oneShot)
    {
        var v = new Voice { Id = ++_nextId, Clip = clip, Source = source, VolumeScale = volumeScale, OneShot = oneShot };
        _voices.Add(v);
        return v;
    }

    void Send(Voice v)
    {
        v.SentVolume = VolumeOf(v);
        v.SentLoop = v.Loop;
        v.Sent = true;
        _device.Play(v.Id, v.Clip, v.SentVolume, v.SentLoop, v.Source?.Group ?? AudioGroup.Effects);
        if (v.Paused) _device.Pause(v.Id);
    }

    internal void Stop(Voice v)
    {
        if (!_voices.Remove(v)) return;
        if (v.Sent) _device.Stop(v.Id);
    }

    /// Stops the source's clip and its one-shots.
    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source) continue;
            _voices.RemoveAt(i);
            if (v.Sent) _device.Stop(v.Id);
        }
    }

    internal void SetPaused(Voice v, bool paused)
    {
        if (v.Paused == paused || !_voices.Contains(v)) return;
        v.Paused = paused;
        if (!v.Sent) return;
        if (paused) _device.Pause(v.Id);
        else _device.Resume(v.Id);
    }

    internal bool IsLive(Voice? v) => v is not null && _voices.Contains(v);

    /// Music plays this much quieter while the window is in the background, 0 to 1.
    public float MusicDuck
    {
        get => _musicDuck;
        set => _musicDuck = Math.Clamp(value, 0, 1);
    }

    float VolumeOf(Voice v)
    {
        var s = v.Source;
        var source = s is null ? 1 : s.Mute ? 0 : Math.Clamp(s.Volume, 0, 1);
        return source * Math.Clamp(v.VolumeScale, 0, 1) * _masterVolume * GroupVolume(s?.Group ?? AudioGroup.Effects);
    }

    float GroupVolume(AudioGroup group)
    {
        var options = _engine.PlayerOptions;
        return group == AudioGroup.Music ? options.MusicVolume / 100f * _musicDuck : options.EffectsVolume / 100f;
    }

    internal void Advance(float realSeconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused) continue;
            v.Position += realSeconds;
            var length = v.Clip.LengthSeconds;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else
            {
                _voices.RemoveAt(i);
                if (v.Sent) _device.Stop(v.Id);
            }
        }
    }

    // After the frame's code ran: new voices, volume, mute and loop changes reach the device,
    // which then plays the frame's real time.
    void IEngineModule.EndFrame(Engine engine)
    {
        // In the background the music goes on, quieter.
        MusicDuck = engine.Platform.HasFocus ? 1 : UnfocusedMusic;
        foreach (var v in _voices)
        {
            if (!v.Sent)
            {
                Send(v);
                continue;
            }
            var volume = VolumeOf(v);
            if (volume != v.SentVolume)
            {
                v.SentVolume = volume;
                _device.SetVolume(v.Id, volume);
            }
            var loop = v.Loop;
            if (loop != v.SentLoop)
            {
                v.SentLoop = loop;
                _device.SetLoop(v.Id, loop);
            }
        }
        // The device sounds the frame's span, then the clocks move on by it: a voice's clock
        // always counts what was heard of it, however early in the frame it started.
        var seconds = engine.Time.UnscaledDeltaTime;
        _device.Update(seconds);
        Advance(seconds);
    }

    public void Dispose()
    {
        foreach (var v in _voices)
            if (v.Sent) _device.Stop(v.Id);
        _voices.Clear();
        _device.Dispose();
    }
}
