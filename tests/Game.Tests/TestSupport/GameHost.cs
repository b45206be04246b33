using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.TestSupport;

/// A headless host whose engine is this thread's game, as the app attaches its own: the game's
/// static entry points (singletons, helpers, the services that write to the log) reach it.
public static class GameHost
{
    public static HeadlessHost Headless(BuildList? buildList = null, EngineOptions? options = null, float frameSeconds = HeadlessHost.DefaultFrameSeconds)
    {
        var host = new HeadlessHost(buildList, options, frameSeconds);
        GameContext.Attach(host.Engine);
        return host;
    }
}
