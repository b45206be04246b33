using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

/// What the damaging beam and the aiming line share: a ray from the emitter towards a point that
/// ends the line at the first collider, with the spark sitting there.
static class LazerBeam
{
    /// Casts from `emitter` towards `target` and sets the line's end and the spark. On a miss the
    /// line runs its full length along the emitter's own x axis, wherever the target is.
    public static RayHit? Cast(Component emitter, Vector3 target, float length, LayerMask mask,
        LineRenderer? line, ParticleEffect? spark, ref bool sparkPlaying)
    {
        var transform = emitter.Transform;
        var origin = transform.Position;
        var toTarget = target - origin;
        // Aiming at the emitter itself has no direction: shoot along its own x axis.
        var d = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : transform.Right;
        var from = new Vector2(origin.X, origin.Y);
        var along = new Vector2(d.X, d.Y);
        if (along.LengthSquared() < 1e-10f) along = new Vector2(transform.Right.X, transform.Right.Y);

        var hit = emitter.Engine.Physics.RayCast(from, along, length, mask);
        if (hit is not { } h)
        {
            SetEnd(line, transform, new Vector3(length, 0, 0), local: true);
            return null;
        }

        var reach = Vector2.Distance(from, h.Point);
        SetEnd(line, transform, origin + d * reach, local: false);
        if (spark.Alive())
        {
            spark.Transform.Position = new Vector3(h.Point.X, h.Point.Y, 0);
            if (!sparkPlaying)
            {
                sparkPlaying = true;
                spark.Play();
                // The spark's own sound, if it has one, goes off with it.
                spark.GetComponent<AudioSource>()?.Play();
            }
        }
        return hit;
    }

    /// No line, no spark.
    public static void Hide(LineRenderer? line, ParticleEffect? spark, ref bool sparkPlaying)
    {
        if (line is not null) line.Enabled = false;
        // Stopping walks the spark's children, so only when there is something to stop.
        if (spark.Alive() && (sparkPlaying || spark.IsEmitting)) spark.Stop();
        sparkPlaying = false;
    }

    // Point 0 stays where the level put it; point 1 is the end, kept in the line's own space.
    static void SetEnd(LineRenderer? line, Transform transform, Vector3 point, bool local)
    {
        if (line is null) return;
        Vector3 end;
        if (local) end = line.UseWorldSpace ? transform.TransformPoint(point) : point;
        else end = line.UseWorldSpace ? point : transform.InverseTransformPoint(point);
        if (line.PointCount == 0) line.SetPosition(0, line.UseWorldSpace ? transform.Position : Vector3.Zero);
        line.SetPosition(1, end);
    }
}
