using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// Cached lookup of the first live component of type T in the loaded scenes. It never creates
/// an object, never registers itself and never removes duplicates: T lives in the level data.
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    [ThreadStatic] static T? _Instance;   // per thread, as the game it belongs to (GameContext)

    /// The cached T, or null when none is live. A stale entry (its object gone, or left behind
    /// by an engine that is no longer running) is searched for again on every access.
    public static T? Instance
    {
        get
        {
            if (!LiveInstance.IsLive(_Instance)) _Instance = GameContext.Engine?.FindFirst<T>();
            return _Instance;
        }
    }
}
