using Tovasko.Runtime;

namespace Tovasko.Frame.Bench;

/// Notices a scene that loads another by itself (the splash, the final scene), so the table can
/// say which scene the measured frames really ran.
sealed class SceneWatch(Engine engine)
{
    int _loadsSeen = engine.Scenes.LoadCount;

    /// Each load seen: the frame count after which it had happened and the scene it loaded.
    public List<(int Frame, string Scene)> Loads { get; } = new(8);

    public void AfterFrame(int framesRun)
    {
        var loads = engine.Scenes.LoadCount;
        if (loads == _loadsSeen) return;
        _loadsSeen = loads;
        Loads.Add((framesRun, engine.Scenes.CurrentName));
    }
}
