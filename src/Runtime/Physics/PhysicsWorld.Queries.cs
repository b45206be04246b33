using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NativeTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Tovasko.Runtime.Physics;

// Ray casts and overlaps. Triggers count. The callbacks are made once and the query's state
// lives in fields, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    /// Rays longer than this are cut: the library needs a finite end point.
    public const float MaxRayDistance = 100_000;

    const float PointBox = 1e-4f;
    const float OverlapDistance = 1.1920929E-06f; // the library's own overlap threshold

    BroadPhaseRayCastCallback _rayCallback = null!;
    QueryReportFixtureDelegate _pointCallback = null!;
    QueryReportFixtureDelegate _circleCallback = null!;
    readonly CircleShape _queryCircle = new(1, 0);
    // The library's own overlap test makes both shapes' vertex lists anew on every call.
    DistanceProxy _circleProxy;
    float _circleProxyRadius = float.NaN;

    LayerMask _mask;
    AVector2 _queryPoint;
    NativeTransform _circleTransform;
    Collider? _found;
    Fixture? _bestFixture;
    AVector2 _bestPoint, _bestNormal;
    float _bestFraction;

    void InitQueries()
    {
        _rayCallback = OnRayProxy;
        _pointCallback = OnPointFixture;
        _circleCallback = OnCircleFixture;
    }

    /// The nearest collider on the mask that the ray from `origin` along `direction` meets within
    /// `distance` units, or null.
    public RayHit? RayCast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        var length = direction.Length();
        if (!(length > 1e-8f) || float.IsNaN(origin.X) || float.IsNaN(origin.Y))
        {
            _engine.Log.Error($"Ray cast from {origin} along {direction}: the direction has no length; nothing is hit.");
            return null;
        }
        if (!(distance >= 0)) return null;
        var dir = direction / length;
        distance = MathF.Min(distance, MaxRayDistance);
        SyncTransforms();

        if (QueriesStartInColliders && FindAtPoint(origin, mask) is { } inside)
            return new RayHit(inside, origin, -dir, 0);
        if (distance == 0) return null;

        _mask = mask;
        _bestFixture = null;
        _bestFraction = float.MaxValue;
        // The tree reports candidates in no particular order, and the shape never reports a ray
        // that starts inside it.
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + dir * distance).ToAether(), MaxFraction = 1 };
        var library = LibraryStart();
        _world.ContactManager.BroadPhase.RayCast(_rayCallback, ref input);
        LibraryEnd(library);
        var best = _bestFixture;
        _bestFixture = null;
        if (best?.Tag is not Collider hit) return null;
        return new RayHit(hit, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(), _bestFraction * distance);
    }

    // The layer first: most candidates along a long ray are on other layers, and the shape
    // test is the dear part.
    float OnRayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = _world.ContactManager.BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (!Matches(fixture, out _)) return input.MaxFraction; // skip it, go on
        if (!fixture.RayCast(out var output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        var fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        return OnRayHit(fixture, point, output.Normal, fraction);
    }

    float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fraction < _bestFraction)
        {
            _bestFixture = fixture;
            _bestPoint = point;
            _bestNormal = normal;
            _bestFraction = fraction;
        }
        return fraction; // only nearer hits from here on
    }

    bool Matches(Fixture fixture, out Collider collider)
    {
        collider = (fixture.Tag as Collider)!;
        return collider is { IsDestroying: false } && _mask.Contains(collider.BuiltLayer);
    }

    /// A collider on the mask that contains the point, or null.
    public Collider? OverlapPoint(Vector2 point, LayerMask mask)
    {
        SyncTransforms();
        return FindAtPoint(point, mask);
    }

    Collider? FindAtPoint(Vector2 point, LayerMask mask)
    {
        _mask = mask;
        _found = null;
        _queryPoint = point.ToAether();
        var box = new AABB(new AVector2(point.X - PointBox, point.Y - PointBox), new AVector2(point.X + PointBox, point.Y + PointBox));
        var library = LibraryStart();
        _world.QueryAABB(_pointCallback, ref box);
        LibraryEnd(library);
        var found = _found;
        _found = null;
        return found;
    }

    bool OnPointFixture(Fixture fixture)
    {
        if (!Matches(fixture, out var c)) return true;
        if (!fixture.TestPoint(ref _queryPoint)) return true;
        _found = c;
        return false;
    }

    /// A collider on the mask that overlaps the circle, or null.
    public Collider? OverlapCircle(Vector2 center, float radius, LayerMask mask)
    {
        if (!(radius > 0)) return radius == 0 ? OverlapPoint(center, mask) : null;
        SyncTransforms();
        _mask = mask;
        _found = null;
        if (radius != _circleProxyRadius)
        {
            _queryCircle.Radius = radius;
            _circleProxy = new DistanceProxy(_queryCircle, 0);
            _circleProxyRadius = radius;
        }
        _circleTransform = new NativeTransform(center.ToAether(), 0);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        var library = LibraryStart();
        _world.QueryAABB(_circleCallback, ref box);
        LibraryEnd(library);
        var found = _found;
        _found = null;
        return found;
    }

    bool OnCircleFixture(Fixture fixture)
    {
        if (!Matches(fixture, out var c)) return true;
        fixture.Body.GetTransform(out var xf);
        // The broad phase works on fattened boxes; the exact test decides (the library's
        // overlap test, with the shapes' proxies kept).
        if (c.ProxyShape != fixture.Shape)
        {
            c.ShapeProxy = new DistanceProxy(fixture.Shape, 0);
            c.ProxyShape = fixture.Shape;
        }
        var input = new DistanceInput { ProxyA = _circleProxy, ProxyB = c.ShapeProxy, TransformA = _circleTransform, TransformB = xf, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        if (!(output.Distance < OverlapDistance)) return true;
        _found = c;
        return false;
    }
}
