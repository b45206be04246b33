/*
 * Builds the tiles and falling bodies directly in the physics library, so that a step costs the
 * library's work and nothing more. `BenchWorld` supplies positions and step length, which keeps
 * the scene comparable with the runtime's. Friction, damping and sleeping are set by hand on this
 * side.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tovasko.Physics.Bench;

/// The same scene straight on the library, with its own gravity and nothing around the step.
public sealed class BareWorld : IBenchWorld
{
    readonly World _world = new(new AVector2(0, -9.81f));
    readonly List<Body> _dynamic = [];

    public BareWorld(bool keepAwake, int count)
    {
        foreach (var p in BenchWorld.StaticTiles())
        {
            var b = _world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Static);
            b.CreateRectangle(1, 1, 1, AVector2.Zero).Friction = 0.4f;
        }
        foreach (var (p, circle) in BenchWorld.DynamicBodies(count))
        {
            var b = _world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            var f = circle ? b.CreateCircle(0.5f, 1) : b.CreateRectangle(1, 1, 1, AVector2.Zero);
            f.Friction = 0.4f;
            b.AngularDamping = 0.05f;
            // With `keepAwake` resting bodies go on being simulated; otherwise they may fall
            // asleep and later steps get cheaper.
            b.SleepingAllowed = !keepAwake;
            _dynamic.Add(b);
        }
    }

    public void Step() => _world.Step(BenchWorld.StepSeconds);

    public string Describe()
    {
        // Counted on request, outside `Step`, so it adds nothing to the measured time.
        var awake = _dynamic.Count(b => b.Awake);
        return $"{awake} awake, {_world.ContactManager.ContactCount} contacts";
    }

    public void Dispose() { }
}
