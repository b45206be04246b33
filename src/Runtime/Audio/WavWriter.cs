using System.Buffers.Binary;

namespace Tovasko.Runtime.Audio;

/// Writes a 16-bit PCM WAV file as the sound comes. Sound reaches the file only at a flush, which
/// appends it and then rewrites the header's sizes: the file on disk is a whole, playable WAV at
/// any moment, and a run that ends early or a process that is killed leaves everything up to the
/// last flush (at worst, killed inside a flush, a tail the header does not count yet).
public sealed class WavWriter : IDisposable
{
    const int HeaderBytes = 44;

    /// The largest data a RIFF size field can describe; beyond it the file stops growing.
    public const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    readonly FileStream _file;
    // Sound waits here until a flush, so the file only ever grows together with its header.
    byte[] _buffer = new byte[16 * 1024];
    readonly byte[] _header = new byte[HeaderBytes];
    int _buffered;
    bool _disposed;

    public WavWriter(string path, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        WriteHeader();
        _file.Write(_header);
        _file.Flush();
    }

    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// Bytes of sound written so far (flushed or not).
    public long DataBytes { get; private set; }

    /// The file reached the largest size a WAV file can have; later samples are dropped.
    public bool Full { get; private set; }

    /// Samples in -1..1 (interleaved if there are several channels); louder ones are clipped.
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var s in samples)
        {
            if (DataBytes + 2 > MaxDataBytes) { Full = true; return; }
            if (_buffered + 2 > _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            var v = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_buffered), (short)MathF.Round(v * short.MaxValue));
            _buffered += 2;
            DataBytes += 2;
        }
    }

    /// Puts what was written on disk, with a header that counts it.
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WriteBuffered();
        WriteHeader();
        var end = _file.Position;
        _file.Position = 0;
        _file.Write(_header);
        _file.Position = end;
        _file.Flush(flushToDisk: false);
    }

    void WriteBuffered()
    {
        if (_buffered == 0) return;
        _file.Write(_buffer, 0, _buffered);
        _buffered = 0;
    }

    // Sizes count only what is on disk already, so the header never promises more than is there.
    void WriteHeader()
    {
        var data = (uint)(_file.Length - HeaderBytes < 0 ? 0 : _file.Length - HeaderBytes);
        var h = _header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);   // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    public void Dispose()
    {
        if (_disposed) return;
        try { Flush(); }
        finally
        {
            _disposed = true;
            _file.Dispose();
        }
    }
}
