using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Enemies;

#pragma warning disable CS0169, CS0649 // set or kept by level data

/// The virus: walks between walls, doubles its speed while the player is in sight, and once a
/// mask is thrown at it stands still until its medical team has come down and carried it off.
/// It walks along its own left axis, so yaw 0 walks towards world left and yaw −180 to the right.
public sealed class EnemyAI : Component
{
    [Field] float enemySpeed = 5;            // units per second, rewritten by the sighting routine
    [Field] bool moveRight = true;           // which way the next wall turns us
    [Field] Transform? detectChair;          // kept for the level data; nothing reads it
    public bool _maskOn;                     // harmless from the throw on; never cleared
    [Field] LayerMask layerMask;             // walls we turn at
    [Field] LayerMask playerLayerMask;       // what the sighting ray looks for
    bool speedIncresed;
    [Field] SceneObject? medicalTeamTemplate;
    public bool reachedToEnemy;              // the team has come down to us; never cleared
    bool reachedToBase;
    Vector2 basePos;
    SceneObject? medicalTeam;

    const float WallRayLength = 1;           // units
    const float SightRayLength = 100;        // units
    const float TeamWaitHeight = 100;        // the team waits this far above, out of view
    const float TeamDropHeight = 10;         // and starts its descent from here
    const float ArrivalDistance = 0.1f;

    /// This enemy's own medical team, or null without a template.
    public SceneObject? MedicalTeamObject => medicalTeam.Alive() ? medicalTeam : null;

    public float EnemySpeed => enemySpeed;

    protected override void Start()
    {
        if (medicalTeamTemplate is not null)
        {
            var p = Transform.Position;
            medicalTeam = Instantiate(medicalTeamTemplate, new Vector3(p.X, p.Y + TeamWaitHeight, p.Z), Quaternion.Identity);
        }
        else Log.Error($"EnemyAI on '{Name}' has no medical team template; once masked it will stand where it is.");
        // Our rays start inside our own collider.
        Engine.Physics.QueriesStartInColliders = false;
        StartRoutine(MoveRight());
        StartRoutine(DetectPlayer());
    }

    protected override void OnDestroy()
    {
        if (medicalTeam.Alive()) Destroy(medicalTeam);
    }

    Vector2 Position2D => Transform.Position2D();

    Vector2 Ahead => Transform.Ahead();

    IEnumerator MoveRight()
    {
        while (!_maskOn)
        {
            if (this.WalkHitsWall(enemySpeed, WallRayLength, layerMask))
            {
                Transform.EulerAngles = moveRight ? new Vector3(0, -180, 0) : Vector3.Zero;
                moveRight = !moveRight;
            }
            yield return null;
        }
    }

    IEnumerator DetectPlayer()
    {
        while (!_maskOn)
        {
            if (Engine.Physics.RayCast(Position2D, Ahead, SightRayLength, playerLayerMask) is not null)
            {
                if (!speedIncresed)
                {
                    speedIncresed = true;
                    enemySpeed *= 2;
                }
            }
            else
            {
                speedIncresed = false;
                enemySpeed = 1;
            }
            yield return null;
        }
    }

    public void MaskOn()
    {
        _maskOn = true;
        GetComponent<Animator>()?.SetBool(AnimationNames.MaskOn, true);
        GetComponent<AudioSource>()?.Play();
        if (!medicalTeam.Alive()) return;
        medicalTeam.GetComponent<AudioSource>()?.Play();
        var p = Transform.Position;
        medicalTeam.Transform.Position = new Vector3(p.X, p.Y + TeamDropHeight, medicalTeam.Transform.Position.Z);
        StartRoutine(TeamToEnemy());
    }

    IEnumerator TeamToEnemy()
    {
        while (!reachedToEnemy && medicalTeam.Alive())
        {
            var team = medicalTeam.Transform;
            var distance = Vector2.Distance(new Vector2(team.Position.X, team.Position.Y), Position2D);
            if (distance > ArrivalDistance)
            {
                // The last step stops on the enemy: a slow frame must not carry the team past it.
                var step = MathF.Min((enemySpeed + 2) * Time.DeltaTime, distance);
                team.Position += -team.Up * step;
            }
            else
            {
                reachedToEnemy = true;
                medicalTeam.GetComponent<Animator>()?.SetBool(AnimationNames.Pick, true);
                if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
                if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
            }
            yield return null;
        }
    }

    /// The team's pick-up animation has lifted us: climb back up with us.
    public void PickedUp()
    {
        if (!medicalTeam.Alive()) return;
        medicalTeam.GetComponent<Animator>()?.SetBool(AnimationNames.Pick, false);
        var team = medicalTeam.Transform.Position;
        basePos = new Vector2(team.X, team.Y + TeamDropHeight);
        StartRoutine(TeamToBase());
    }

    IEnumerator TeamToBase()
    {
        while (!reachedToBase && medicalTeam.Alive())
        {
            var team = medicalTeam.Transform;
            var distance = Vector2.Distance(new Vector2(team.Position.X, team.Position.Y), basePos);
            if (distance > ArrivalDistance)
            {
                var step = MathF.Min((enemySpeed + 2) * Time.DeltaTime, distance);
                team.Position += team.Up * step;
            }
            else
            {
                reachedToBase = true;
                Destroy(medicalTeam);
                Destroy(SceneObject);
            }
            yield return null;
        }
    }
}
