/*
 * Builds lasers, sparks and walls for the laser tests and reads back what a beam shows. Laser and
 * RedLaser share Emitter and Spark, so both kinds have the same parts: the line sits on the
 * controller's own object, the spark on a separate one. The extension methods find the line again
 * through the controller.
 */
using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

/// Emitters built the way level data builds them: a two-point line from the emitter's origin,
/// a spark effect and the controller, stopped by the "Player" and "Wall" layers.
public static class LaserScene
{
    public static LayerMask Stops(Engine e) => LayerMask.FromNames(e, "Player", "Wall");

    /// <summary>
    /// Aim and switch are set straight after the component is added, so when called from a build
    /// callback they are in place before the first frame.
    /// </summary>
    public static LazerController Laser(Engine e, Vector3 at, Vector3 target, bool on = true, string name = "Laser")
    {
        var emitter = Emitter(e, name, at);
        var laser = emitter.AddComponent<LazerController>();
        laser.layerMask = Stops(e);
        laser.targetPos = target;
        laser.lazerOn = on;
        laser.lazerEndParticles = Spark(e, name + " Spark");
        return laser;
    }

    /// <summary>
    /// The target given is what the driven beam gets if the aim never touches anything.
    /// </summary>
    public static RedLaserController RedLaser(Engine e, Vector3 at, LazerController driven, Vector3 firstTarget)
    {
        var emitter = Emitter(e, "RedLaser", at);
        var red = emitter.AddComponent<RedLaserController>().Set("lazerController", driven);
        red.layerMask = Stops(e);
        red.redTargetPos = firstTarget;
        red.lazerEndParticles = Spark(e, "RedLaser Spark");
        return red;
    }

    static SceneObject Emitter(Engine e, string name, Vector3 at)
    {
        var emitter = e.CreateObject(name);
        emitter.Transform.Position = at;
        var line = emitter.AddComponent<LineRenderer>();
        // Both points start at the emitter, giving a line of no length; End reads point 1, so
        // there must be two.
        line.Points = [Vector3.Zero, Vector3.Zero];
        return emitter;
    }

    static ParticleEffect Spark(Engine e, string name)
    {
        var spark = e.CreateObject(name).AddComponent<ParticleEffect>();
        // Does not start by itself, so a spark seen emitting was started by the controller.
        spark.PlayOnEnable = false;
        spark.Looping = true;
        spark.Burst = 4;
        return spark;
    }

    /// <summary>
    /// Placed by its centre and one unit square unless a size is given, so its faces lie half a
    /// unit from the position. The layer is what a laser's mask looks at.
    /// </summary>
    public static SceneObject Wall(Engine e, Vector3 at, Vector2? size = null)
    {
        var o = e.CreateObject("Wall");
        o.Tag = "Wall";
        o.Layer = e.Layers.NameToLayer("Wall");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size ?? Vector2.One;
        return o;
    }

    /// <summary>
    /// Takes any component, so it serves both laser controllers; the object must carry a line, as
    /// those made by Emitter do.
    /// </summary>
    public static LineRenderer Line(this Component laser) => laser.GetComponent<LineRenderer>()!;

    /// Where the line ends, in the world.
    public static Vector2 End(this Component laser) => laser.Line().GetWorldPoint(1);

    public static ParticleEffect Spark(this LazerController laser) => laser.lazerEndParticles!;

    public static Vector2 XY(this Transform t) => new(t.Position.X, t.Position.Y);
}
