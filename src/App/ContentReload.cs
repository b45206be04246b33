using System.Numerics;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Content;

namespace Tovasko.App;

/// Reloads the running scene from disk when a file under the content folder changes (`--watch`),
/// or when asked (F5): art, sound, templates and the scene itself come fresh from a new look at
/// the folder. The player keeps the place it stood at when the reloaded scene has a player. A
/// change that fails the content check keeps the running scene, and its faults stay in `Faults`
/// (shown on screen in the window) until a later change fixes them.
public sealed class ContentReload : IEngineModule
{
    /// Real frames between two looks at the folder.
    public const int PollFrames = 30;

    readonly Engine _engine;
    readonly ContentWatcher _watcher;
    readonly bool _watch;
    int _frames;
    Vector3? _keepPlayerAt;
    bool _reloadRequested;

    public ContentReload(Engine engine, bool watch)
    {
        _engine = engine;
        _watch = watch;
        _watcher = new ContentWatcher(Root);
    }

    string Root => _engine.Content?.Root ?? _engine.Options.ContentDirectory ?? GameSetup.DefaultContentDirectory();

    /// The faults of the last reload that failed; empty once one went through.
    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    /// Reloads done since the start.
    public int Reloads { get; private set; }

    /// Asks for a reload at the start of the next frame, changed files or not (F5).
    public void Request() => _reloadRequested = true;

    void IEngineModule.Input(Engine engine)
    {
        var due = _reloadRequested;
        if (_watch && ++_frames >= PollFrames)
        {
            _frames = 0;
            var changes = _watcher.Changes();
            if (changes.Count > 0)
            {
                engine.Log.Info($"Content changed: {string.Join(", ", changes.Take(5))}{(changes.Count > 5 ? $" and {changes.Count - 5} more" : "")}");
                due = true;
            }
        }
        _reloadRequested = false;
        if (due) Reload();
    }

    /// Checks the folder as `--check` would; with no faults the running scene is loaded again
    /// from it at the end of this frame, else it keeps running and the faults are kept.
    public bool Reload()
    {
        var content = GameSetup.OpenContent(Root);
        var faults = ContentCheck.Run(content);
        if (faults.Count > 0)
        {
            Faults = faults;
            _engine.Log.Error($"Content reload refused: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}; the running scene goes on.");
            foreach (var f in faults) _engine.Log.Error(f.ToString());
            return false;
        }
        var list = GameSetup.BuildListOf(_engine, content, out var listFaults);
        if (listFaults.Count > 0)
        {
            Faults = listFaults;
            return false;
        }
        var index = _engine.Scenes.CurrentIndex;
        if (list.Find(index) is null)
        {
            Faults = [new ContentFault(ContentFolder.BuildFile, 0, $"the running scene {index} is no longer in the build list")];
            _engine.Log.Error(Faults[0].ToString());
            return false;
        }
        Faults = [];
        GameSetup.ForgetShared(Root);
        _engine.Content = content;
        _engine.Scenes.BuildList = list;
        _keepPlayerAt = _engine.FindFirst<PlayerController>()?.Transform.Position;
        _engine.Scenes.Load(index);
        Reloads++;
        _engine.Log.Info($"Content reloaded: scene {index} {_engine.Scenes.CurrentName}");
        return true;
    }

    void IEngineModule.SceneLoaded(Engine engine, Scene scene)
    {
        if (_keepPlayerAt is not { } at) return;
        _keepPlayerAt = null;
        if (engine.FindFirst<PlayerController>() is { } player) player.Transform.Position = at;
    }
}
