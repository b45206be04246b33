using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// Tells the death reload apart from every other load of a level: the player's death asks for
/// it, and only the load that follows, of that same level, is it. Leaving for the menu or
/// restarting while the death plays out is a load of its own, so a run's clock and checkpoints
/// end there.
public sealed class DeathReload : IEngineModule
{
    int _load = -1;    // the load count the reload arrives at
    int _level = -1;   // and the build index it loads

    public static DeathReload Of(Engine engine) => engine.GetOrAddModule(() => new DeathReload());

    /// The next load is the death reload of the current level.
    public void Expect(Engine engine)
    {
        _load = engine.Scenes.LoadCount + 1;
        _level = engine.Scenes.CurrentIndex;
    }

    /// The scene now loaded came by the death reload (true from its load until the next one).
    public bool IsCurrent(Engine engine) => engine.Scenes.LoadCount == _load && engine.Scenes.CurrentIndex == _level;
}
