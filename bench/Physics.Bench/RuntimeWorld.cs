/*
 * Builds the falling-bodies scene from engine objects and times the engine's physics step on it.
 * The `listeners` flag decides whether each dynamic body also carries a component with contact
 * hooks, which separates the cost of reporting contacts from the rest of the step. `Describe` sums
 * up what the bodies and listeners have recorded, and `Dispose` ends the engine.
 */
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Physics.Bench;

/// The same scene as scene objects: bodyless box colliders for the tiles, rigid bodies with a
/// collider each for the dynamic ones. A step is the engine's physics step as a frame runs it.
public sealed class RuntimeWorld : IBenchWorld
{
    readonly Engine _engine;
    readonly IEngineModule _physics;
    readonly List<RigidBody> _bodies = [];
    /// <summary>
    /// Stays empty when `listeners` is false, so `Describe` then reports 0 contacts heard, whatever
    /// touched.
    /// </summary>
    readonly List<Listener> _listeners = [];

    public RuntimeWorld(bool keepAwake, bool listeners, int count)
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        foreach (var p in BenchWorld.StaticTiles())
        {
            var o = _engine.CreateObject("Tile");
            o.Transform.Position = new Vector3(p, 0);
            o.AddComponent<BoxCollider>();
        }
        foreach (var (p, circle) in BenchWorld.DynamicBodies(count))
        {
            var o = _engine.CreateObject(circle ? "Ball" : "Crate");
            o.Transform.Position = new Vector3(p, 0);
            var body = o.AddComponent<RigidBody>();
            // The same switch as in the bare world, so that both compare under the same sleeping
            // rule.
            body.CanSleep = !keepAwake;
            if (circle) o.AddComponent<CircleCollider>();
            else o.AddComponent<BoxCollider>();
            _bodies.Add(body);
            if (listeners) _listeners.Add(o.AddComponent<Listener>());
        }
        _physics = _engine.Physics;
    }

    public void Step() => _physics.PhysicsStep(_engine, BenchWorld.StepSeconds);

    public string Describe()
    {
        var awake = _bodies.Count(b => b.IsAwake);
        var reports = _listeners.Sum(l => l.Reports);
        var begins = _listeners.Sum(l => l.Begins);
        return $"{awake} awake, {reports} contact reports heard, {begins} of them begins";
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Counts the contact callbacks of one body. Enter raises both counters, stay and exit only
    /// `Reports`: one enter, three stays and one exit give 5 reports and 1 begin. Nothing resets
    /// them, so warm-up steps are included.
    /// </summary>
    sealed class Listener : Component
    {
        public long Reports;
        public long Begins;
        protected override void OnCollisionEnter(Collision collision) { Reports++; Begins++; }
        protected override void OnCollisionStay(Collision collision) => Reports++;
        protected override void OnCollisionExit(Collision collision) => Reports++;
    }
}
