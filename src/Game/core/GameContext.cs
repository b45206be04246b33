using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The game running on this thread, for the game's static entry points that have no object to
/// ask: `Singleton<T>.Instance`, the static `Utility` helpers, the analytics and ad services that
/// write to the log. It is per thread so that two games can run side by side on two threads (as
/// test classes do); the game that builds an engine attaches it, and the engine puts itself back
/// at the start of every frame it runs. Code that has a component or an object asks it instead.
public static class GameContext
{
    [ThreadStatic] static Engine? _engine;

    /// This thread's game, or null when none is attached (or it has been disposed).
    public static Engine? Engine => _engine;

    /// Makes `engine` this thread's game now and whenever it runs a frame.
    public static Engine Attach(Engine engine)
    {
        if (engine.GetModule<Binding>() is null) engine.AddModule(new Binding(engine));
        _engine = engine;
        return engine;
    }

    sealed class Binding(Engine engine) : IEngineModule, IDisposable
    {
        // Frame step 1, before any hook of the frame.
        public void Input(Engine e) => _engine = e;

        public void Dispose()
        {
            if (_engine == engine) _engine = null;
        }
    }
}
