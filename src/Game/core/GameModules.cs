using Tovasko.Game.Mechanics;
using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The game's own engine modules, made when the game builds its engine and run after the
/// runtime's in this order: the level clock (a run's time and deaths), then the checkpoint run
/// (where a death reload starts the player). Both react to a scene load only; engines built
/// without the game's setup (tests) still get them on first use.
public static class GameModules
{
    public static void AddTo(Engine engine)
    {
        LevelClock.Of(engine);
        CheckpointRun.Of(engine);
    }
}
