using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// The DJ boss level: one plate at a time, re-chosen 3 s after each press, and the switch of
/// the boss from the conversation to the fight.
public sealed class LevelManager : Component
{
    const float NextPlateSeconds = 3;

    [Field] SceneObject? djBossInteractable;  // the boss as met in the conversation
    [Field] SceneObject? djBossRoaming;       // the boss that walks the stage in the fight
    [Field] PressurePlate?[] pressurePlates = [];
    public bool bossDead;                     // kept for the level data; nothing reads it

    protected override void Start()
    {
        foreach (var plate in pressurePlates)
            if (plate.Alive()) plate!.SceneObject.SetActive(false);
    }

    /// A plate was pressed (or the fight began): a plate shows again 3 s later.
    public void PressurePlatePressed() => CallLater(nameof(EnablePressurePlates), NextPlateSeconds);

    public void EnablePressurePlates()
    {
        if (pressurePlates.Length < 2)
            Log.Error($"{this} needs at least two pressure plates and has {pressurePlates.Length}.");
        if (pressurePlates.Length == 0) return;
        // One of the first two, each time afresh; plates beyond them stay hidden.
        var chosen = Random.Next(0, Math.Min(2, pressurePlates.Length));
        foreach (var plate in pressurePlates)
            if (plate.Alive()) plate!.SceneObject.SetActive(false);
        if (pressurePlates[chosen] is { } shown && shown.Alive()) shown.SceneObject.SetActive(true);
    }

    /// The boss stops talking and starts fighting.
    public void SwitchBoss()
    {
        Settings.Set(SettingsKeys.Skip, 1);
        if (djBossInteractable.Alive()) djBossInteractable!.SetActive(false);
        if (djBossRoaming.Alive()) djBossRoaming!.SetActive(true);
        StartAimingLaser();
        PressurePlatePressed();
        GameManager.Instance?.PlayDJBossMusic();
    }

    void StartAimingLaser()
    {
        if (FindFirst<RedLaserController>() is { } laser) laser.StartRoutine(laser.AlphaOff());
        else Log.Error($"{this}: the level has no RedLaserController to aim at the player.");
    }
}
