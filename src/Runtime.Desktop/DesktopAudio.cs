using Raylib_cs;
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Desktop;

/// Opens the sound card and plays the audio module's voices on it. Without a usable device the
/// game logs one line and plays on silently (the module's clock still runs every source).
public sealed class DesktopAudio : IDesktopLayer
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
        _device = new RaylibAudioDevice(engine.Log);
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

/// Voices as Raylib sounds: one sound per clip, made from its samples on first use, and aliases
/// of it for voices that overlap. Looping voices start again when their sound ends.
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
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
    }

    readonly GameLog _log;
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Playing> _voices = [];
    readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    bool _disposed;

    public RaylibAudioDevice(GameLog log) => _log = log;

    public string Name => "Raylib audio";

    /// Clips made into sounds so far, and aliases made for overlapping voices.
    public int SoundCount => _clips.Count;
    public int AliasCount { get; private set; }

    /// The device is sounding this voice now (for diagnostics and tests).
    public bool IsSounding(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Sound);

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (_disposed) return;
        Stop(voice);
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
        Raylib.StopSound(v.Sound);
        if (v.IsAlias) v.Owner.FreeAliases.Push(v.Sound);
        else v.Owner.BaseBusy = false;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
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
