using Tovasko.Game.Mechanics;
using Tovasko.Runtime;

namespace Tovasko.Game.Bosses;

/// Called by the level data once the DJ's conversation is over: the boss stops talking and the
/// fight begins.
public sealed class DJBossSwitch : Component
{
    public void SwitchBoss()
    {
        if (FindFirst<LevelManager>() is { } manager) manager.SwitchBoss();
        else Log.Error($"DJBossSwitch on '{Name}': the level has no LevelManager; the fight cannot begin.");
    }
}
