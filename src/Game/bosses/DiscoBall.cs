using System.Collections;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Bosses;

#pragma warning disable CS0649 // set by level data

/// The disco ball over the DJ's stage, the fight's real target: each printer bullet that strikes
/// it takes a hit point, cracks it further and lets one more virus and mask into the level. The
/// broken ball stops the lasers, shows its lower half, the lift and the key, and the music
/// goes back to normal.
public sealed class DiscoBall : Component, IPrinterBulletTarget
{
    public int health = 3;
    [Field] EnemyAI?[] enemyAIs = [];        // waiting inactive, released one per hit
    [Field] SceneObject?[] masks = [];       // released with the enemy of the same index
    [Field] SceneObject? lift;
    [Field] SceneObject? key;
    [Field] SceneObject? lowerHalf;          // hidden until the ball breaks
    [Field] int enemySpawnIndex;

    public const string DamageOne = "DamageOne";
    public const string DamageTwo = "DamageTwo";
    public const string DamageThree = "DamageThree";
    const float RecheckSeconds = 1;
    const string CrackChild = "Crack";

    int IPrinterBulletTarget.health
    {
        get => health;
        set => health = value;
    }

    protected override void Start()
    {
        Log.Info("Health" + health);
        if (lowerHalf.Alive()) lowerHalf!.SetActive(false);
        StartRoutine(CheckUpdates());
    }

    // Something may start the aiming cycle again after the defeat; keep the lasers down.
    IEnumerator CheckUpdates()
    {
        while (true)
        {
            if (health == 0) StopLasers();
            yield return new WaitSeconds(RecheckSeconds);
        }
    }

    /// Lets the next enemy and mask into the level.
    public void DropEnemy()
    {
        var i = enemySpawnIndex;
        enemySpawnIndex++;
        // The level data should hold one pair per hit point; a short list only loses the extras.
        if (i < enemyAIs.Length && enemyAIs[i].Alive()) enemyAIs[i]!.SceneObject.SetActive(true);
        else Log.Error($"DiscoBall on '{Name}' has no enemy number {i} to release.");
        if (i < masks.Length && masks[i].Alive()) masks[i]!.SetActive(true);
        else Log.Error($"DiscoBall on '{Name}' has no mask number {i} to release.");
    }

    /// Shows the damage state for the current health; at 0 the ball breaks and the fight is won.
    public void UpdateAnimation()
    {
        switch (health)
        {
            case 2:
                Play(DamageOne);
                PlayCrack();
                break;
            case 1:
                Play(DamageTwo);
                PlayCrack();
                break;
            case 0:
                Play(DamageThree);
                StopLasers();
                if (lift.Alive()) lift!.SetActive(true);
                if (key.Alive()) key!.SetActive(true);
                if (lowerHalf.Alive()) lowerHalf!.SetActive(true);
                GetComponent<AudioSource>()?.Play();
                GameManager.Instance?.ActivateFullBGMusic(false);
                break;
        }
    }

    void Play(string state)
    {
        if (GetComponent<Animator>() is { } animator) animator.Play(state);
        else Log.Error($"DiscoBall on '{Name}' has no Animator to play '{state}'.");
    }

    // The crack has its own source on the child "Crack", so the breaking sound is never cut.
    void PlayCrack()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject is { Name: CrackChild } crack)
                crack.GetComponent<AudioSource>()?.Play();
    }

    void StopLasers()
    {
        FindFirst<RedLaserController>()?.LaserOff();
        FindFirst<LazerController>()?.StopLaser();
    }
}
