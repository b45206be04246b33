/*
 * Measures moved walkers on the physics library alone, as the baseline for the runtime's version.
 * The constructor builds tiles and walkers from `BenchWorld`; each `Step` then places a walker,
 * casts its ray, and steps the world once after the last one. The ray callback hands its result
 * back through `_nearest`, so rays must run one at a time.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tovasko.Physics.Bench;

/// The walkers straight on the library: kinematic sensor boxes put in place by `SetTransform`,
/// and a ray per walker that keeps the nearest solid fixture.
public sealed class BareWalkers : IBenchWorld
{
    readonly World _world = new(new AVector2(0, -9.81f));
    readonly List<Body> _walkers = [];
    readonly RayCastReportFixtureDelegate _ray;
    float _nearest;
    long _step;
    long _hits;

    public BareWalkers(int count)
    {
        foreach (var p in BenchWorld.StaticTiles())
        {
            var b = _world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Static);
            b.CreateRectangle(1, 1, 1, AVector2.Zero).Friction = 0.4f;
        }
        for (var i = 0; i < count; i++)
        {
            var at = BenchWorld.WalkerStart(i);
            var b = _world.CreateBody(new AVector2(at.X, at.Y), 0, BodyType.Kinematic);
            b.CreateRectangle(1, 1, 1, AVector2.Zero).IsSensor = true;
            _walkers.Add(b);
        }
        // Built once and kept, so no delegate is allocated per ray. Returning -1 skips a fixture,
        // here the walkers' own sensor boxes; returning the fraction shortens the ray to that hit,
        // leaving nearer ones to be found.
        _ray = (fixture, point, normal, fraction) =>
        {
            if (fixture.IsSensor) return -1;
            if (fraction < _nearest) _nearest = fraction;
            return fraction;
        };
    }

    public void Step()
    {
        for (var i = 0; i < _walkers.Count; i++)
        {
            var at = BenchWorld.WalkerAt(i, _step);
            var p = new AVector2(at.X, at.Y);
            _walkers[i].SetTransform(p, 0);
            var ahead = BenchWorld.WalkerAhead(i, _step);
            // The callback only lowers this value, so without the reset an earlier walker's hit
            // would count again. Fractions run from 0 to 1, and `MaxValue` left in place means a
            // miss.
            _nearest = float.MaxValue;
            _world.RayCast(_ray, p, p + new AVector2(ahead.X, ahead.Y) * BenchWorld.WalkerRay);
            if (_nearest <= 1) _hits++;
        }
        _world.Step(BenchWorld.StepSeconds);
        _step++;
    }

    public string Describe() => $"{_walkers.Count} walkers, {_hits} ray hits";

    public void Dispose() { }
}
