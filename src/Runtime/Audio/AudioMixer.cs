namespace Tovasko.Runtime.Audio;

/// A device that mixes the audio module's voices itself, in the module's own time: each frame
/// it renders as many samples as the frame's real time holds and hands them to its outputs
/// (the sound card's stream in the window, WAV files for `--audio-out`). So what is written and
/// what is heard are the same samples, and a headless run of fixed frames renders the same
/// sound every time.
public sealed class AudioMixer : IAudioDevice
{
    sealed class Track
    {
        public int Voice;
        public AudioClip Clip = null!;
        public double Cursor;        // in the clip's samples
        public double Step;          // clip samples per output sample
        public float Volume;
        public bool Loop;
        public bool Paused;
        public AudioGroup Group;
    }

    // Voices in the order they started, so the sum is added up the same way every run.
    readonly List<Track> _tracks = [];
    readonly List<IMixOutput> _outputs = [];
    float[] _music = new float[1024];
    float[] _effects = new float[1024];
    float[] _mix = new float[1024];
    double _seconds;
    bool _disposed;

    public AudioMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public string Name => "mixer";

    /// Samples per second of everything it renders (the clips' own rate).
    public int SampleRate { get; }

    /// Samples rendered since it was made.
    public long SamplesRendered { get; private set; }

    public IReadOnlyList<IMixOutput> Outputs => _outputs;

    /// The output is the mixer's from now on: it closes with the mixer.
    public void AddOutput(IMixOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    /// Takes the output away without closing it.
    public bool RemoveOutput(IMixOutput output) => _outputs.Remove(output);

    public void Play(int voice, AudioClip clip, float volume, bool loop) => Play(voice, clip, volume, loop, AudioGroup.Effects);

    public void Play(int voice, AudioClip clip, float volume, bool loop, AudioGroup group)
    {
        Stop(voice);
        _tracks.Add(new Track
        {
            Voice = voice, Clip = clip, Step = clip.SampleRate / (double)SampleRate,
            Volume = volume, Loop = loop, Group = group,
        });
    }

    public void Stop(int voice)
    {
        for (var i = 0; i < _tracks.Count; i++)
            if (_tracks[i].Voice == voice) { _tracks.RemoveAt(i); return; }
    }

    public void Pause(int voice) { if (Find(voice) is { } t) t.Paused = true; }
    public void Resume(int voice) { if (Find(voice) is { } t) t.Paused = false; }
    public void SetVolume(int voice, float volume) { if (Find(voice) is { } t) t.Volume = volume; }
    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } t) t.Loop = loop; }

    Track? Find(int voice)
    {
        foreach (var t in _tracks)
            if (t.Voice == voice) return t;
        return null;
    }

    /// Renders the frame's share of samples: the running total of time decides, so frames of
    /// 1/60 s give 367 and 368 samples in turn and never drift from the voices' clocks.
    public void Update(float realSeconds)
    {
        if (_disposed) return;
        if (realSeconds > 0 && float.IsFinite(realSeconds)) _seconds += realSeconds;
        var due = (long)Math.Floor(_seconds * SampleRate + 1e-6) - SamplesRendered;
        Render((int)Math.Clamp(due, 0, int.MaxValue));
    }

    /// Renders `count` samples of every voice and hands them to the outputs.
    public void Render(int count)
    {
        if (_music.Length < count)
        {
            var size = Math.Max(count, _music.Length * 2);
            _music = new float[size];
            _effects = new float[size];
            _mix = new float[size];
        }
        var music = _music.AsSpan(0, count);
        var effects = _effects.AsSpan(0, count);
        music.Clear();
        effects.Clear();
        foreach (var t in _tracks)
            if (!t.Paused) Add(t, t.Group == AudioGroup.Music ? music : effects);
        var mix = _mix.AsSpan(0, count);
        for (var i = 0; i < count; i++) mix[i] = Math.Clamp(music[i] + effects[i], -1f, 1f);
        SamplesRendered += count;
        foreach (var o in _outputs) o.Write(music, effects, mix);
    }

    // A clip that ended (and does not loop) adds silence until the module stops its voice.
    static void Add(Track t, Span<float> into)
    {
        var samples = t.Clip.Samples;
        var length = samples.Length;
        if (length == 0) return;
        var volume = t.Volume;
        for (var i = 0; i < into.Length; i++)
        {
            if (t.Cursor >= length)
            {
                if (!t.Loop) return;
                t.Cursor -= length * Math.Floor(t.Cursor / length);
            }
            var at = (int)t.Cursor;
            var value = samples[at];
            var frac = (float)(t.Cursor - at);
            // Clips at another rate are read between their samples; at the mixer's rate exactly.
            if (frac > 0) value += (samples[at + 1 < length ? at + 1 : t.Loop ? 0 : at] - value) * frac;
            into[i] += value * volume;
            t.Cursor += t.Step;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _tracks.Clear();
        foreach (var o in _outputs) o.Dispose();
        _outputs.Clear();
    }
}
