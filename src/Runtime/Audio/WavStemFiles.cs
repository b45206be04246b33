namespace Tovasko.Runtime.Audio;

/// `--audio-out DIR`: the mixer's sound as `music.wav`, `effects.wav` and `mix.wav` in DIR.
/// Flushed every quarter second of sound, so the files stay whole if the run is cut short. A
/// file that cannot be written is logged once and the game goes on without it.
public sealed class WavStemFiles : IMixOutput
{
    public const string MusicFile = "music.wav";
    public const string EffectsFile = "effects.wav";
    public const string MixFile = "mix.wav";

    readonly GameLog _log;
    readonly WavWriter?[] _files;
    readonly int _flushEvery;
    int _sinceFlush;
    bool _fullLogged;

    /// Opens the three files (making DIR if needed); throws if DIR cannot be written.
    public WavStemFiles(string directory, int sampleRate, GameLog log)
    {
        _log = log;
        Directory = directory;
        System.IO.Directory.CreateDirectory(directory);
        _files = new WavWriter?[3];
        try
        {
            _files[0] = new WavWriter(System.IO.Path.Combine(directory, MusicFile), sampleRate);
            _files[1] = new WavWriter(System.IO.Path.Combine(directory, EffectsFile), sampleRate);
            _files[2] = new WavWriter(System.IO.Path.Combine(directory, MixFile), sampleRate);
        }
        catch
        {
            foreach (var f in _files) f?.Dispose();
            throw;
        }
        _flushEvery = Math.Max(1, sampleRate / 4);
    }

    public string Directory { get; }

    /// Seconds of sound in the files so far.
    public double Seconds => _files[2] is { } mix ? mix.DataBytes / 2.0 / mix.SampleRate : 0;

    public void Write(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix)
    {
        WriteTo(0, music);
        WriteTo(1, effects);
        WriteTo(2, mix);
        if (!_fullLogged && _files[2] is { Full: true })
        {
            _fullLogged = true;
            _log.Error($"Audio out: {Directory} reached the largest size a WAV file can have; the rest of the run is not written.");
        }
        _sinceFlush += mix.Length;
        if (_sinceFlush < _flushEvery) return;
        _sinceFlush = 0;
        Flush();
    }

    public void Flush()
    {
        for (var i = 0; i < _files.Length; i++)
        {
            if (_files[i] is not { } file) continue;
            try { file.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Drop(i, e); }
        }
    }

    void WriteTo(int index, ReadOnlySpan<float> samples)
    {
        if (_files[index] is not { } file) return;
        try { file.Write(samples); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Drop(index, e); }
    }

    void Drop(int index, Exception e)
    {
        var file = _files[index]!;
        _files[index] = null;
        _log.Error($"Audio out: cannot write {file.Path}: {e.Message}; the game goes on without it.");
        try { file.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        for (var i = 0; i < _files.Length; i++)
        {
            if (_files[i] is not { } file) continue;
            try { file.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Audio out: cannot finish {file.Path}: {e.Message}.");
            }
            _files[i] = null;
        }
    }
}
