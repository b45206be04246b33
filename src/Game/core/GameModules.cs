using Tovasko.Game.Mechanics;
using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The game's own engine modules, made when the game builds its engine and run after the
/// runtime's in this order: the game context (this thread's game, put back at each frame's
/// start), the death reload (which load is one), the level clock (a run's time and deaths),
/// then the checkpoint run (where a death reload starts the player). Engines built without the
/// game's setup (tests) get the last three on first use.
public static class GameModules
{
    public static void AddTo(Engine engine)
    {
        GameContext.Attach(engine);
        DeathReload.Of(engine);
        LevelClock.Of(engine);
        CheckpointRun.Of(engine);
    }
}
