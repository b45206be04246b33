using Tovasko.Runtime;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// `--input` with a recording: its header supplies the scene and seed the command line leaves out,
/// so the file alone replays the run.
public static class Replay
{
    /// The header of the script, or null when there is none or the file does not read (playing it
    /// reports that fault with its line).
    public static InputScript.ScriptHeader? Header(string? inputFile)
    {
        if (inputFile is null) return null;
        try
        {
            return InputScript.Load(inputFile).Header;
        }
        catch (ContentException)
        {
            return null;
        }
    }

    public static AppOptions Defaults(AppOptions options, InputScript.ScriptHeader? header)
    {
        if (header is null) return options;
        var scene = options.Scene;
        if (scene is null && header.SceneIndex is { } index) scene = new IndexOrName(index, null);
        else if (scene is null && header.SceneName is { } name) scene = new IndexOrName(null, name);
        return options with { Seed = options.Seed ?? header.Seed, Scene = scene };
    }

    public static void WarnOnOtherVersion(Engine engine, string? inputFile, InputScript.ScriptHeader? header)
    {
        if (header?.Version is not { } version || version == AppOptions.GameVersion) return;
        engine.Log.Info($"Warning: {inputFile}: recorded with version {version}, replayed with {AppOptions.GameVersion}; the run may end differently.");
    }
}
