using System.Diagnostics.CodeAnalysis;
using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// Whether a cached component still counts: alive, not on its way out, and in the running game
/// (a cache can outlive an engine that is no longer running, as tests run one game after another).
internal static class LiveInstance
{
    public static bool IsLive([NotNullWhen(true)] Component? cached) =>
        cached.Alive() && !cached.IsDestroying && cached.SceneObject.Engine == GameContext.Engine;
}
