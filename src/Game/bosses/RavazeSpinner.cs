using System.Collections;
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Bosses;

#pragma warning disable CS0649 // set by level data

/// The spinner boss: rolls back and forth between its two points for the rest of the level,
/// after a delay, with its rolling sound from the first move. It hurts nobody itself: the
/// player's contact rule for its tag does.
public sealed class RavazeSpinner : Component
{
    [Field] Transform? ravazeBase;           // we hang on it, as do the two points
    [Field] Transform? startPoint;
    [Field] Transform? endPoint;
    public float speed = 3;                  // units per second
    public bool moveForward = true;          // heading for endPoint; false: for startPoint
    public float delaySpin;                  // seconds from level start to the first move
    Vector2 tempDir;                         // direction of the latest move
    bool isSoundPlaying;

    /// Closer than this, in units, and we turn for the other point.
    const float ArrivalDistance = 0.1f;

    protected override void Start()
    {
        if (startPoint is null || endPoint is null)
        {
            Log.Error($"RavazeSpinner on '{Name}' needs both a start and an end point; it stays where it is.");
            return;
        }
        if (ravazeBase is not null) Transform.SetParent(ravazeBase, keepWorld: true);
        Transform.Position = startPoint.Position;
        CallLater(nameof(StartRolling), delaySpin);
    }

    void StartRolling() => StartRoutine(RollOut());

    IEnumerator RollOut()
    {
        while (true)
        {
            var target = moveForward ? endPoint : startPoint;
            if (!target.Alive()) yield break;
            if (!isSoundPlaying)
            {
                GetComponent<AudioSource>()?.Play();
                isSoundPlaying = true;
            }
            // The unit vector in 3D, as the points are placed; standing on the point gives none,
            // so we stay put this frame and turn below.
            var toTarget = target!.Position - Transform.Position;
            var unit = toTarget.LengthSquared() > 0 ? Vector3.Normalize(toTarget) : Vector3.Zero;
            tempDir = new Vector2(unit.X, unit.Y);
            Transform.Translate(new Vector3(tempDir * (Time.DeltaTime * speed), 0));
            var here = Transform.LocalPosition;
            var there = target.LocalPosition;
            if (Vector2.Distance(new Vector2(there.X, there.Y), new Vector2(here.X, here.Y)) < ArrivalDistance)
                moveForward = !moveForward;
            yield return null;
        }
    }
}
