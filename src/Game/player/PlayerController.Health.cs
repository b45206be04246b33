using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Promo;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

// Health, hits, death and the reappearance after a death reload.
public sealed partial class PlayerController
{
    const float DeathReloadSeconds = 3;      // game time from death to the reload
    const float DeathCoverSeconds = 2.5f;    // the overlay covers the screen this long after death
    const float KnockbackScale = 0.5f;       // of the jump impulse, sideways and then up
    const int FirstAdDeath = 3;              // the first death of a run that shows an ad ...
    const int AdCounterJump = 10;            // ... after which the count jumps, and every even count shows one

    partial void UpdateHealthUI()
    {
        if (health <= 0 && !isDead)
        {
            isDead = true;
            RunAnimatorOnRealTime();
            playerAnimator?.SetBool(AnimationNames.IsDead, true);
            StartDeath();
            PlayDamageEffect();
            Settings.Set(SettingsKeys.Health, health);
        }
        if (health > numOfHearts) health = numOfHearts;

        for (var i = 0; i < hearts.Length; i++)
        {
            var heart = hearts[i];
            if (!heart.Alive()) continue;
            heart.Sprite = i < health ? fullHeart : emptyHeart;
            heart.Enabled = i < numOfHearts;
        }
    }

    partial void HealthTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Enemy:
                HitByTouch();
                break;
            case Tags.CoronaEnemy:
                // Harmless from the moment the mask is thrown, before it lands.
                if (other.GetComponentInParent<EnemyAI>() is { _maskOn: true }) return;
                HitByTouch();
                break;
        }
    }

    partial void HealthCollisionEnter(Collision collision)
    {
        switch (collision.Tag)
        {
            case Tags.Enemy:
                if (!Hit()) break;
                if (health <= 0) StartDeath();
                else PlayDamageEffect();
                BreakChair(collision.SceneObject);
                break;
            case Tags.Lava:
                playerAnimator?.Play(AnimationNames.PlayerTakingDamage);
                health = 0;
                Engine.Platform.Services.Vibrate();
                Settings.Set(SettingsKeys.Health, 0);
                break;
            case Tags.Ravaze:
                if (!Hit()) break;
                playerAnimator?.Play(AnimationNames.PlayerTakingDamage);
                KnockBack();
                if (health <= 0) StartDeath();
                else PlayDamageEffect();
                break;
        }
    }

    void HitByTouch()
    {
        if (!Hit()) return;
        PlayDamageEffect();
        if (health <= 0) StartDeath();
    }

    /// A heart lost to a hit; false (nothing happens) during the assist's grace after a hit.
    bool Hit()
    {
        if (!TryHurt()) return false;
        PlayDamageAUdio();
        Settings.Set(SettingsKeys.Health, health);
        return true;
    }

    const float GraceSeconds = 1;            // the assist's safe time after a hit, game seconds

    /// Takes one heart, unless the player chose the grace assist and was hit less than a second
    /// ago. Every hurt but lava comes through here.
    public bool TryHurt()
    {
        var grace = Engine.PlayerOptions.AssistGrace;
        if (grace && Time.TimeSinceStart < graceUntil) return false;
        health--;
        if (grace) graceUntil = Time.TimeSinceStart + GraceSeconds;
        return true;
    }

    public void PlayDamageAUdio() => PlayOwnSound(damageSound);

    /// A solid "Enemy" hurts once: it shows as broken and stops colliding.
    void BreakChair(SceneObject chair)
    {
        if (chair.GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = damagedChair;
        if (chair.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    /// Away from the way the player runs, then up.
    void KnockBack()
    {
        if (rigidbody2D is null) return;
        var push = uchalneKiTikat * KnockbackScale;
        rigidbody2D.AddImpulse(new Vector2(goRight ? -push : push, 0));
        rigidbody2D.AddImpulse(new Vector2(0, push));
    }

    void PlayDamageEffect()
    {
        var overlay = hud.Alive() ? hud.GetComponent<InGameUI>()?._damageEffect : null;
        if (overlay.Alive()) overlay.GetComponent<Animator>()?.Play(AnimationNames.DamageEffect);
    }

    /// Hits that land while dying still cost health, but the level reloads only once.
    void StartDeath()
    {
        if (isDeathSoundPlaying) return;
        StartRoutine(PlayerDead());
    }

    public IEnumerator PlayerDead()
    {
        if (hud.Alive()) hud.SetActive(false);
        StartRoutine(TransitionImage(DeathCoverSeconds));
        var manager = GameManager.Instance;
        manager?.StopBGMusic();
        if (!isDeathSoundPlaying)
        {
            RunAnimatorOnRealTime();
            playerAnimator?.SetBool(AnimationNames.IsDead, true);
            if (feetPos.Alive()) feetPos.SceneObject.GetComponent<AudioSource>()?.Play();
            isDeathSoundPlaying = true;
            LevelClock.Of(Engine).PlayerDied();
            GameAnalytics.Progression(ProgressionStatus.Fail, AnalyticsEvents.Level, SceneRefs.LevelNumber(Scenes.CurrentIndex));
            if (manager is not null) CountDeathForAds(manager);
        }
        Enabled = false;
        yield return new WaitSeconds(DeathReloadSeconds);
        // Music switched off stays off across the reload.
        if (Settings.Get(SettingsKeys.Music, 1) != 0) GameManager.Instance?.ResumeBGMusic();
        ReloadScene();
    }

    /// Ads from the third death of a run on: the third, then every even count after the jump
    /// (deaths 3, 4, 6, 8, ...).
    static void CountDeathForAds(GameManager manager)
    {
        manager.playerDeathCount++;
        if (manager.playerDeathCount == FirstAdDeath)
        {
            BannerAdController.Instance?.ShowInterstitialAd();
            manager.playerDeathCount += AdCounterJump;
        }
        else if (manager.playerDeathCount > AdCounterJump && manager.playerDeathCount % 2 == 0)
            BannerAdController.Instance?.ShowInterstitialAd();
    }

    /// The death reload: the level from its start, or from the last flag with the checkpoint assist.
    public void ReloadScene()
    {
        DeathReload.Of(Engine).Expect(Engine);
        using (Settings.Batch())
        {
            Settings.Set(SettingsKeys.Ressurection, 0);
            if (GameManager.Instance is { } manager) manager.RandomHeartsGenerator();
            else
            {
                // The stored health is spent: reloading with it would die again at once.
                Log.Error("No GameManager to draw fresh hearts; the level restarts with the default 3.");
                Settings.Delete(SettingsKeys.Health);
                Settings.Delete(SettingsKeys.Hearts);
            }
        }
        Scenes.Load(Scenes.CurrentIndex);
    }

    /// The death animation freezes the game itself, so from the death on it must run on real
    /// time or the freeze would never end.
    void RunAnimatorOnRealTime()
    {
        if (playerAnimator is not null) playerAnimator.UseRealTime = true;
    }

    /// Called by the death animation: the game freezes for a beat ...
    public void DeathPause() => Time.TimeScale = 0;

    /// ... then the player hops and falls through the floor while the view stays put.
    public void DeathJump()
    {
        rigidbody2D?.AddImpulse(new Vector2(0, uchalneKiTikat));
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (mainCamera.Alive() && mainCamera.GetComponent<Camera>() is { } camera) camera.Frozen = true;
        Time.TimeScale = 1;
    }

    /// Called when the title card ends: the player appears, with the resurrection animation
    /// when the level was reloaded after a death.
    public void Resurrection()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = true;
        if (Settings.Has(SettingsKeys.Ressurection))
        {
            if (Settings.Get(SettingsKeys.Ressurection) != 0) return;
            (playerAnimator ?? GetComponent<Animator>())?.Play(AnimationNames.PlayerResurraction);
            Settings.Set(SettingsKeys.Ressurection, 1);
        }
        else Settings.Set(SettingsKeys.Ressurection, 0);
        StartRoutine(CameraToPlayer());
    }

    /// Covers the screen with the level's overlay after `time` seconds of game time.
    public IEnumerator TransitionImage(float time)
    {
        yield return new WaitSeconds(time);
        var overlay = FindFirst<TransitionImageLevel1>();
        if (overlay is null) Log.Error("The level has no TransitionImageLevel1 overlay to cover the screen.");
        else overlay.GetComponent<Animator>()?.Play(AnimationNames.ZeroToOne);
    }
}
