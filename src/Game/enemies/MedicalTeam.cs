using Tovasko.Runtime;

namespace Tovasko.Game.Enemies;

/// On the medical team: its pick-up animation calls `PickUp` once the enemy has been lifted.
public sealed class MedicalTeam : Component
{
    /// Every team that has reached its enemy climbs away, not only this one: a second team's
    /// animation also sends up a first team that is still below.
    public void PickUp()
    {
        foreach (var enemy in FindAll<EnemyAI>())
            if (enemy.reachedToEnemy) enemy.PickedUp();
    }
}
