using Raylib_cs;
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Desktop;

/// The mixer's sound on the card: one Raylib stream, topped up a piece at a time from the
/// samples the mixer rendered this frame. A short queue absorbs frames that come early or late;
/// if it runs dry the card plays silence, and if it grows past a bound the oldest sound goes,
/// so the delay between a frame and its sound stays small.
public sealed unsafe class RaylibMixStream : IMixOutput
{
    // Samples per piece: 23 ms at 22050 Hz. The card holds two; the queue keeps one more in
    // hand before the first piece goes, so a frame a little late never starves the card.
    public const int Piece = 512;
    const int Prime = Piece * 2;
    const int MaxQueued = Piece * 6;

    readonly AudioStream _stream;
    readonly float[] _queue = new float[MaxQueued + 8192];
    readonly float[] _piece = new float[Piece];
    int _queued;
    bool _started;
    bool _disposed;

    readonly GameLog _log;

    RaylibMixStream(AudioStream stream, GameLog log)
    {
        _stream = stream;
        _log = log;
    }

    /// A playing stream at `sampleRate`, or null if the card will not make one.
    public static RaylibMixStream? Open(int sampleRate, GameLog log)
    {
        Raylib.SetAudioStreamBufferSizeDefault(Piece);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        Raylib.PlayAudioStream(stream);
        return new RaylibMixStream(stream, log);
    }

    /// Pieces handed to the card so far, and samples dropped because the queue overflowed.
    public long PiecesFed { get; private set; }
    public long SamplesDropped { get; private set; }

    public bool IsPlaying => !_disposed && Raylib.IsAudioStreamPlaying(_stream);

    public void Write(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix)
    {
        if (_disposed) return;
        Enqueue(mix);
        if (!_started && _queued < Prime) return;
        _started = true;
        for (var guard = 0; guard < 4 && _queued >= Piece && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _queue.AsSpan(0, Piece).CopyTo(_piece);
            Dequeue(Piece);
            fixed (float* p = _piece) Raylib.UpdateAudioStream(_stream, p, Piece);
            PiecesFed++;
        }
        if (_queued > MaxQueued)
        {
            SamplesDropped += _queued - Prime;
            Dequeue(_queued - Prime);
        }
    }

    void Enqueue(ReadOnlySpan<float> samples)
    {
        // A long frame (a hitch) renders more than the queue holds: only its latest sound matters.
        if (samples.Length > _queue.Length)
        {
            SamplesDropped += samples.Length - _queue.Length;
            samples = samples[^_queue.Length..];
        }
        if (_queued + samples.Length > _queue.Length) Dequeue(_queued + samples.Length - _queue.Length, dropped: true);
        samples.CopyTo(_queue.AsSpan(_queued));
        _queued += samples.Length;
    }

    void Dequeue(int count, bool dropped = false)
    {
        if (dropped) SamplesDropped += count;
        _queue.AsSpan(count, _queued - count).CopyTo(_queue);
        _queued -= count;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _log.Info($"Audio: {PiecesFed} pieces of {Piece} samples reached the card, {SamplesDropped} samples dropped");
    }
}
