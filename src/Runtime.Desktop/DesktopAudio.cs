using Raylib_cs;
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Desktop;

/// Opens the sound card and plays the audio module's voices on it. Without a usable device the
/// game logs one line and plays on silently (the module's clock still runs every source).
public sealed class DesktopAudio(float streamAboveSeconds = RaylibAudioDevice.DefaultStreamAboveSeconds) : IDesktopLayer
{
    RaylibAudioDevice? _device;
    bool _opened;

    public bool HasDevice => _device is not null;

    public void Open(Engine engine)
    {
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            engine.Log.Info($"No audio device ({e.Message}); the game goes on without sound.");
            return;
        }
        _opened = Raylib.IsAudioDeviceReady();
        if (!_opened)
        {
            engine.Log.Info("No audio device could be opened; the game goes on without sound.");
            return;
        }
        _device = new RaylibAudioDevice(engine.Log, streamAboveSeconds);
        engine.Audio.Device = _device;
    }

    public void Close(Engine engine)
    {
        // The engine may be gone already (its modules disposed); the device must still go.
        if (_device is not null && engine.GetModule<AudioSystem>() is { } audio && audio.Device == _device)
        {
            try { audio.Device = new NullAudioDevice(); }
            catch (ObjectDisposedException) { }
        }
        _device?.Dispose();
        _device = null;
        if (_opened) Raylib.CloseAudioDevice();
        _opened = false;
    }
}

/// Voices on Raylib. Short clips become sounds: one per clip, made from its samples on first use,
/// with aliases of it for voices that overlap; a looping one starts again when it ends. Long
/// clips (music) are streamed from their samples a piece at a time, which keeps them out of
/// memory in the device's format and loops them without a gap.
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const float DefaultStreamAboveSeconds = 4;

    // Samples per streamed piece: 0.19 s at 22050 Hz, two pieces queued, so a slow frame never
    // starves the music.
    const int StreamPiece = 4096;

    sealed class ClipSound
    {
        public Sound Sound;
        public bool BaseBusy;
        public readonly Stack<Sound> FreeAliases = new();
    }

    sealed class Playing
    {
        public ClipSound Owner = null!;
        public Sound Sound;
        public bool IsAlias;
        public bool Loop;
        public bool Paused;
        public bool Streamed;
        public AudioStream Stream;
        public AudioClip Clip = null!;
        public int Cursor;
    }

    readonly GameLog _log;
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Playing> _voices = [];
    readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    readonly float[] _piece = new float[StreamPiece];
    readonly float _streamAbove;
    bool _disposed;

    public RaylibAudioDevice(GameLog log, float streamAboveSeconds = DefaultStreamAboveSeconds)
    {
        _log = log;
        _streamAbove = streamAboveSeconds;
        Raylib.SetAudioStreamBufferSizeDefault(StreamPiece);
    }

    public string Name => "Raylib audio";

    /// Clips made into sounds so far, and aliases made for overlapping voices.
    public int SoundCount => _clips.Count;
    public int AliasCount { get; private set; }

    /// The device is sounding this voice now (for diagnostics and tests).
    public bool IsSounding(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Streamed ? Raylib.IsAudioStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Sound));

    /// Voices streamed now.
    public int StreamCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices.Values) if (v.Streamed) n++;
            return n;
        }
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (_disposed) return;
        Stop(voice);
        if (clip.LengthSeconds > _streamAbove && StartStream(voice, clip, volume, loop)) return;
        if (SoundFor(clip) is not { } owner) return;
        Sound sound;
        var alias = false;
        if (!owner.BaseBusy)
        {
            owner.BaseBusy = true;
            sound = owner.Sound;
        }
        else if (owner.FreeAliases.Count > 0)
        {
            sound = owner.FreeAliases.Pop();
            alias = true;
        }
        else
        {
            // Only ever alias a sound that loaded: an alias of an invalid one ends the process.
            sound = Raylib.LoadSoundAlias(owner.Sound);
            alias = true;
            AliasCount++;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _voices[voice] = new Playing { Owner = owner, Sound = sound, IsAlias = alias, Loop = loop };
    }

    bool StartStream(int voice, AudioClip clip, float volume, bool loop)
    {
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        var v = new Playing { Streamed = true, Stream = stream, Clip = clip, Loop = loop };
        Feed(v);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
        _voices[voice] = v;
        return true;
    }

    /// Tops up the stream's free pieces from the clip: wrapping round when looping, silence after
    /// the end (the audio module stops the voice when its clock says the clip is over).
    void Feed(Playing v)
    {
        var samples = v.Clip.Samples;
        for (var guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(v.Stream); guard++)
        {
            for (var i = 0; i < StreamPiece; i++)
            {
                if (v.Cursor >= samples.Length && v.Loop && samples.Length > 0) v.Cursor = 0;
                _piece[i] = v.Cursor < samples.Length ? samples[v.Cursor++] : 0;
            }
            fixed (float* p = _piece) Raylib.UpdateAudioStream(v.Stream, p, StreamPiece);
        }
    }

    ClipSound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var owner)) return owner;
        if (_failed.Contains(clip) || clip.Samples.Length == 0) return null;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // Raylib copies the samples into the sound; the pinned array is free again afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(clip);
            _log.Error($"Sound '{clip.Name}' could not be loaded on the audio device; it stays silent.");
            return null;
        }
        owner = new ClipSound { Sound = sound };
        _clips[clip] = owner;
        return owner;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            return;
        }
        Raylib.StopSound(v.Sound);
        if (v.IsAlias) v.Owner.FreeAliases.Push(v.Sound);
        else v.Owner.BaseBusy = false;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.Streamed) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.Streamed) Raylib.ResumeAudioStream(v.Stream);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streamed) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            if (v.Streamed) Feed(v);
            else if (v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var c in _clips.Values)
        {
            foreach (var a in c.FreeAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
    }
}
