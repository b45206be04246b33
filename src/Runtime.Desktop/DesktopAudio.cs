using Raylib_cs;
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Desktop;

/// Opens the sound card and plays the engine's mixer on it, so the card plays exactly the
/// samples that `--audio-out` writes. Joins the mixer the app made for the files, or makes one.
/// Without a usable card the game logs one line and plays on silently (the audio module's
/// clock still runs every source).
public sealed class DesktopAudio : IDesktopLayer
{
    RaylibMixStream? _stream;
    AudioMixer? _mixer;
    bool _ownsMixer;
    bool _opened;

    public bool HasDevice => _stream is not null;

    /// The stream on the card, while there is one (for diagnostics and tests).
    public RaylibMixStream? Stream => _stream;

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
        _mixer = engine.Audio.Device as AudioMixer;
        _ownsMixer = _mixer is null;
        _mixer ??= new AudioMixer();
        var stream = RaylibMixStream.Open(_mixer.SampleRate, engine.Log);
        if (stream is null)
        {
            engine.Log.Info("The audio device would not take a stream; the game goes on without sound.");
            _mixer = _ownsMixer ? null : _mixer;
            return;
        }
        _stream = stream;
        _mixer.AddOutput(stream);
        if (_ownsMixer) engine.Audio.Device = _mixer;
    }

    public void Close(Engine engine)
    {
        if (_mixer is not null && _stream is not null) _mixer.RemoveOutput(_stream);
        // The engine may be gone already (its modules disposed); the mixer made here must still go.
        if (_ownsMixer && _mixer is not null && engine.GetModule<AudioSystem>() is { } audio && audio.Device == _mixer)
        {
            try { audio.Device = new NullAudioDevice(); }
            catch (ObjectDisposedException) { }
        }
        if (_ownsMixer) _mixer?.Dispose();
        _mixer = null;
        _stream?.Dispose();
        _stream = null;
        if (_opened) Raylib.CloseAudioDevice();
        _opened = false;
    }
}
