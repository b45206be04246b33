using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Tovasko.Runtime.Physics;

/// A shape in the physics world. It belongs to the nearest rigid body on its object or above
/// it; with none it is static and follows its transform when code moves it. Sizes are in world
/// units and scale with the transform; a mirrored object mirrors the offset.
public abstract class Collider : Component
{
    [Field] bool isTrigger;
    [Field] Vector2 offset;
    [Field] float density = 1;      // kg per square unit
    [Field] float friction = 0.4f;
    [Field] float sideFriction = -1; // below 0: the same as friction
    [Field] float bounciness;

    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal int Index = -1;
    [NotCloned] internal int Id;
    [NotCloned] internal Fixture? Fixture;
    [NotCloned] internal Body? OwnBody;       // the static body of a collider with no rigid body
    [NotCloned] internal RigidBody? Host;
    [NotCloned] internal int PoseVersion = -1;
    [NotCloned] internal int BuiltLayer = -1;
    [NotCloned] bool _shapeDirty = true;
    [NotCloned] internal long CreatedStep;
    [NotCloned] internal ShapeKey Built;
    [NotCloned] bool _reportedBadSize;
    // The fixture's shape as the overlap test needs it, made once per shape.
    [NotCloned] internal DistanceProxy ShapeProxy;
    [NotCloned] internal Shape? ProxyShape;

    /// The fixture must be rebuilt at the next sync.
    internal bool ShapeDirty
    {
        get => _shapeDirty;
        set
        {
            _shapeDirty = value;
            if (value && SceneObjectOrNull is { } o) o.Transform.MarkPhysicsChanged();
        }
    }

    /// Triggers report contacts but never push.
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeDirty = true; } }
    }

    /// From the object's position to the shape's centre, in the object's own units.
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeDirty = true; }
    }

    public float Density
    {
        get => density;
        set { density = value; ShapeDirty = true; }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; ShapeDirty = true; }
    }

    /// Friction on contacts whose normal is closer to horizontal (walls, the sides of steps);
    /// below 0 it is the same as `Friction`. A runner with grip underfoot and 0 here does not
    /// hang on a wall it keeps walking into.
    public float SideFriction
    {
        get => sideFriction;
        set => sideFriction = value;
    }

    internal float FrictionAgainst(bool side) => side && sideFriction >= 0 ? sideFriction : friction;

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = value; ShapeDirty = true; }
    }

    /// The rigid body this collider belongs to, or null when it is static.
    public RigidBody? AttachedBody => Index >= 0 ? Host : FindBody();

    internal RigidBody? FindBody() => SceneObjectOrNull?.GetComponentInParent<RigidBody>();

    protected override void OnEnable() => Engine.Physics.AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    /// The shape in the frame of its host body, or false when it has no area.
    internal abstract bool ComputeShape(in Pose2D host, out ShapeKey key);

    internal abstract Shape MakeShape(in ShapeKey key, float density);

    /// The shape's centre and angle in the world.
    internal (Vector2 Center, float Angle) WorldPlacement()
    {
        var t = Transform;
        var c = t.TransformPoint(new Vector3(offset, 0));
        return (new Vector2(c.X, c.Y), Pose2D.Of(t).Angle);
    }

    internal Vector2 LossyScale2D
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// Authored sizes that can never give a shape are content faults; a scale of zero (an
    /// object tweened in from nothing) is not.
    internal void ReportBadSize(string what)
    {
        if (_reportedBadSize) return;
        _reportedBadSize = true;
        Engine.Log.Error($"{this}: {what}; the collider stays out of the physics world until it is fixed.");
    }

    internal void ClearBadSize() => _reportedBadSize = false;
}

/// A collider's shape as last given to the library, to tell whether it must be rebuilt.
internal readonly record struct ShapeKey(Vector2 Center, float Angle, Vector2 Extent)
{
    const float Tolerance = 1e-4f;

    public bool Near(in ShapeKey o) =>
        Vector2.DistanceSquared(Center, o.Center) < Tolerance * Tolerance &&
        MathF.Abs(Angle - o.Angle) < Tolerance &&
        Vector2.DistanceSquared(Extent, o.Extent) < Tolerance * Tolerance;
}
