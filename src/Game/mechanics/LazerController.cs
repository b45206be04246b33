using System.Numerics;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// The damaging beam, on the emitter object with its two-point line. While on it runs from the
/// emitter towards `targetPos` and stops at the first collider on `layerMask`, with a spark where
/// it ends. A player in the beam loses one health half a second after the touch, and again each
/// half second while the beam still rests on them.
public sealed class LazerController : Component
{
    [Field] Transform? lazerOrigin;          // where the emitter stands from the start
    LineRenderer? line;
    public float lineLength = 10;            // units
    public LayerMask layerMask;              // what stops the beam: walls, the player
    RayHit? hit;                             // the latest cast, kept while the beam is off
    public Vector3 targetPos;
    public bool lazerOn;
    public ParticleEffect? lazerEndParticles;
    bool lazerEndParticlePlaying;
    bool playèrdamaged;                      // a damage call is on its way
    public SceneObject? damageImage;         // hurt overlay, flashed for a tenth of a second

    const float DamageDelay = 0.5f;          // seconds from the touch to the hit
    const float DamageImageSeconds = 0.1f;

    AudioSource? hum;                        // the emitter's own sound, if any, sounds while it burns

    /// The collider the latest cast met, or null.
    public Collider? LastHit => hit?.Collider;

    public bool SparkPlaying => lazerEndParticlePlaying;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line is null) Log.Error($"LazerController on '{Name}' has no line renderer to draw its beam.");
        hum = GetComponent<AudioSource>();
        // An emitter set into a wall shoots out of it, not into it.
        Engine.Physics.QueriesStartInColliders = false;
        if (lazerOrigin.Alive()) Transform.Position = lazerOrigin.Position;
    }

    protected override void Update()
    {
        if (!lazerOn)
        {
            SetHum(false);
            LazerBeam.Hide(line, lazerEndParticles, ref lazerEndParticlePlaying);
            return;
        }
        SetHum(true);
        if (line is not null) line.Enabled = true;

        hit = LazerBeam.Cast(this, targetPos, lineLength, layerMask, line, lazerEndParticles, ref lazerEndParticlePlaying);
        if (hit is { } h && !playèrdamaged && h.SceneObject.GetComponent<PlayerController>() is not null)
        {
            playèrdamaged = true;
            CallLater(nameof(PlayerDamage), DamageDelay);
        }
    }

    /// Fires at the given point.
    public void FireLazer(Vector3 redTargetPos)
    {
        targetPos = redTargetPos;
        lazerOn = true;
    }

    /// Off for good until switched on again. A hit already on its way still lands.
    public void StopLaser()
    {
        lazerOn = false;
        SetHum(false);
        LazerBeam.Hide(line, lazerEndParticles, ref lazerEndParticlePlaying);
        StopAllRoutines();
    }

    // The latest cast decides, not the touch that asked for it: a player who got out of the
    // beam in time is spared.
    void PlayerDamage()
    {
        playèrdamaged = false;
        var player = hit is { } h && h.SceneObject.Alive() ? h.SceneObject.GetComponent<PlayerController>() : null;
        if (!player.Alive())
        {
            Log.Info("Player null");
            return;
        }
        if (!player.TryHurt()) return;
        if (damageImage.Alive()) damageImage.SetActive(true);
        player.PlayDamageAUdio();
        Engine.Platform.Services.Vibrate();
        CallLater(nameof(DamageImageOff), DamageImageSeconds);
    }

    void DamageImageOff()
    {
        if (damageImage.Alive()) damageImage.SetActive(false);
    }

    void SetHum(bool on)
    {
        if (hum is null || !hum.Alive()) return;
        if (on && !hum.IsPlaying) hum.Play();
        else if (!on && hum.IsPlaying) hum.Stop();
    }
}
