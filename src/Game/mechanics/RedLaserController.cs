using System.Collections;
using System.Numerics;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0169, CS0414, CS0649 // set or kept by level data

/// The harmless red aiming line that follows the player, and the cycle that lets the damaging
/// beam it drives fire where the aim last touched: 2 s dark, 3 s aiming, 2 s burning.
public sealed class RedLaserController : Component
{
    [Field] Transform? lazerOrigin;          // where the emitter stands from the start
    LineRenderer? line;
    public float lineLength = 10;            // units
    public LayerMask layerMask;              // what stops the aiming ray
    RayHit? hit;
    PlayerController? player;
    [Field] SceneObject? target;             // kept for the level data; nothing reads it
    public bool targettingOn = true;         // cleared at start
    [Field] LazerController? lazerController;
    public Vector3 redTargetPos;             // where the aim last touched something; the beam fires there
    public ParticleEffect? lazerEndParticles;
    bool lazerEndParticlePlaying;
    public SceneObject[] points = [];        // kept for the level data; nothing reads them
    public float speed = 3;                  // kept for the level data; nothing reads it

    public const float DarkSeconds = 2;
    public const float AimSeconds = 3;
    public const float FireSeconds = 2;

    /// The collider the latest aiming cast met, or null.
    public Collider? LastHit => hit?.Collider;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line is null) Log.Error($"RedLaserController on '{Name}' has no line renderer to draw its aim.");
        player = FindFirst<PlayerController>();
        Engine.Physics.QueriesStartInColliders = false;
        if (lazerOrigin.Alive()) Transform.Position = lazerOrigin.Position;
        targettingOn = false;
        if (line is not null) line.Enabled = false;
        lazerEndParticlePlaying = false;
        if (lazerEndParticles.Alive()) lazerEndParticles.Stop();
    }

    protected override void Update()
    {
        if (!targettingOn || !player.Alive())
        {
            LazerBeam.Hide(line, lazerEndParticles, ref lazerEndParticlePlaying);
            return;
        }
        if (line is not null) line.Enabled = true;
        hit = LazerBeam.Cast(this, player.Transform.Position, lineLength, layerMask, line, lazerEndParticles, ref lazerEndParticlePlaying);
        // A miss keeps the last point: the beam then fires where the aim last touched.
        if (hit is { } h) redTargetPos = new Vector3(h.Point.X, h.Point.Y, 0);
    }

    /// Starts the aiming cycle.
    public void LaserON() => StartRoutine(AlphaOff());

    /// Ends the cycle and the aim; a beam already burning is the caller's to stop.
    public void LaserOff()
    {
        targettingOn = false;
        LazerBeam.Hide(line, lazerEndParticles, ref lazerEndParticlePlaying);
        StopAllRoutines();
    }

    /// Dark: no aim.
    public IEnumerator AlphaOff()
    {
        targettingOn = false;
        LazerBeam.Hide(line, lazerEndParticles, ref lazerEndParticlePlaying);
        yield return new WaitSeconds(DarkSeconds);
        StartRoutine(RedLazerOff());
    }

    /// Aiming: the line follows the player, then the beam fires at the last touched point.
    public IEnumerator RedLazerOff()
    {
        targettingOn = true;
        yield return new WaitSeconds(AimSeconds);
        targettingOn = false;
        if (lazerController.Alive())
        {
            lazerController.targetPos = redTargetPos;
            lazerController.lazerOn = true;
        }
        StartRoutine(RedLazerOn());
    }

    /// Burning, then back to dark.
    public IEnumerator RedLazerOn()
    {
        yield return new WaitSeconds(FireSeconds);
        targettingOn = true;
        if (lazerController.Alive()) lazerController.lazerOn = false;
        StartRoutine(AlphaOff());
    }
}
