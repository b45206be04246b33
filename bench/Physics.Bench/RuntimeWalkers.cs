/*
 * Runs the walkers as engine objects, to be compared with the same movement on the bare library.
 * The constructor puts tiles on Ground and walkers on Enemy; `Step` moves each transform, casts
 * its ray, and finally runs one physics step. `_step` drives both position and direction, so it
 * advances once, after all walkers have used it.
 */
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Physics.Bench;

/// The walkers as scene objects: bodyless trigger boxes on the Enemy layer moved by their
/// transform, each casting a ray ahead for Ground before the step, as the enemies' frame does.
public sealed class RuntimeWalkers : IBenchWorld
{
    readonly Engine _engine;
    readonly IEngineModule _physics;
    readonly List<Transform> _walkers = [];
    readonly LayerMask _ground;
    long _step;
    long _hits;

    public RuntimeWalkers(int count)
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        // The mask names Ground alone, so the rays look for tiles and not for other walkers on
        // Enemy.
        _ground = LayerMask.FromNames(_engine, "Ground");
        foreach (var p in BenchWorld.StaticTiles())
        {
            var o = _engine.CreateObject("Tile");
            o.Layer = _engine.Layers.NameToLayer("Ground");
            o.Transform.Position = new Vector3(p, 0);
            o.AddComponent<BoxCollider>();
        }
        for (var i = 0; i < count; i++)
        {
            var o = _engine.CreateObject("Walker");
            o.Layer = _engine.Layers.NameToLayer("Enemy");
            o.Transform.Position = new Vector3(BenchWorld.WalkerStart(i), 0);
            o.AddComponent<BoxCollider>().IsTrigger = true;
            _walkers.Add(o.Transform);
        }
        // Each ray starts at the centre of its walker's own box, so the handling of a collider
        // around the starting point matters here.
        _engine.Physics.QueriesStartInColliders = false;
        _physics = _engine.Physics;
    }

    public void Step()
    {
        var physics = _engine.Physics;
        for (var i = 0; i < _walkers.Count; i++)
        {
            _walkers[i].Position = new Vector3(BenchWorld.WalkerAt(i, _step), 0);
            // The origin is computed again from the step rather than read back from the transform;
            // a null result is a miss.
            if (physics.RayCast(BenchWorld.WalkerAt(i, _step), BenchWorld.WalkerAhead(i, _step), BenchWorld.WalkerRay, _ground) is not null) _hits++;
        }
        _physics.PhysicsStep(_engine, BenchWorld.StepSeconds);
        _step++;
    }

    public string Describe() => $"{_walkers.Count} walkers, {_hits} ray hits";

    public void Dispose() => _engine.Dispose();
}
