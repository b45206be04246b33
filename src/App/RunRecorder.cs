using System.Globalization;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// Starts and stops input recordings of a run: `--record FILE` from its first frame, F9 in the
/// window into the data folder's `recordings/`.
public sealed class RunRecorder(Engine engine) : IDisposable
{
    InputRecording? _recording;

    public bool Recording => _recording is not null;

    /// Records from the engine's next frame into `path`, naming the start scene. A file that
    /// cannot be opened is logged and nothing is recorded.
    public bool Start(string path, IndexOrName start, BuildList scenes)
    {
        var entry = start.Index is { } i ? scenes.Find(i) : scenes.Find(start.Name!);
        return Start(path, entry?.Index ?? start.Index ?? -1, entry?.Name ?? start.Name ?? "", engine.Time.FrameCount, engine.Options.Seed ?? 0);
    }

    /// F9, between two frames: a recording that replays from the running scene's start, so the
    /// scene restarts at once on a fresh seed, as a replay's first load does.
    public bool StartInDataFolder()
    {
        var dir = engine.Options.DataDirectory ?? Path.GetTempPath();
        var scene = engine.Scenes.CurrentName;
        var stamp = DateTime.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, "recordings", $"{SafeName(scene)}-{stamp}.txt");
        var seed = Random.Shared.Next();
        var index = engine.Scenes.CurrentIndex;
        engine.Reseed(seed);
        engine.LoadFirstScene(new IndexOrName(index, null));
        // The next frame is the replay's frame 0.
        return Start(path, index, scene, engine.Time.FrameCount, seed);
    }

    bool Start(string path, int sceneIndex, string sceneName, int firstFrame, int seed)
    {
        Stop();
        try
        {
            _recording = new InputRecording(path, firstFrame, AppOptions.GameVersion, sceneIndex, sceneName, seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Could not record to {path}: {e.Message}");
            return false;
        }
        // A control held as the recording begins pressed the old scene's buttons, not the new
        // one's: the replay starts with it up, which acts the same.
        engine.Input.Recorder = _recording;
        engine.Log.Info($"Recording input to {path} (scene {sceneIndex} {sceneName}, seed {seed})");
        return true;
    }

    public void Stop()
    {
        if (_recording is null) return;
        if (engine.Input.Recorder == _recording) engine.Input.Recorder = null;
        _recording.Finish(engine.Time.FrameCount);
        engine.Log.Info($"Recording stopped: {_recording.Events} events in {_recording.File}");
        _recording = null;
    }

    // Scene names are the game's own, but a file name must never climb out of its folder.
    static string SafeName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "scene" : new string(chars);
    }

    public void Dispose() => Stop();
}
