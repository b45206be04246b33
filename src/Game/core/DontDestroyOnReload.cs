using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// Its object (and children) survive every later scene load.
public sealed class DontDestroyOnReload : Component
{
    protected override void OnCreate() => Engine.KeepAcrossLoads(SceneObject);
}
