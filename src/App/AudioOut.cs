using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.App;

/// `--audio-out DIR`: the engine's sound goes through a mixer that writes it to WAV files (and
/// that the window's sound card plays too). The files close with the engine.
public static class AudioOut
{
    public static WavStemFiles Attach(Engine engine, string directory)
    {
        var mixer = new AudioMixer();
        WavStemFiles files;
        try
        {
            files = new WavStemFiles(directory, mixer.SampleRate, engine.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputException($"--audio-out {directory}: cannot write the sound files ({e.Message}).");
        }
        mixer.AddOutput(files);
        engine.Audio.Device = mixer;
        engine.Log.Info($"Audio out: the run's sound goes to {Path.GetFullPath(directory)} ({WavStemFiles.MusicFile}, {WavStemFiles.EffectsFile}, {WavStemFiles.MixFile}, {mixer.SampleRate} Hz)");
        return files;
    }
}
