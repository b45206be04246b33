using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Tovasko.Runtime.Physics;

/// A body the physics world moves. Colliders on its object and on children without a body of
/// their own make up its shape. Code may still move its transform: the move takes effect at the
/// next step. A dynamic body makes a short move (one a step could carry) through the solver, so
/// walls stop it at their face and the body keeps its own velocity; a longer move, or a turn,
/// is a teleport from where collisions resolve.
public sealed class RigidBody : Component
{
    const float ToRadians = MathF.PI / 180f;

    [Field] BodyType bodyType = BodyType.Dynamic;
    [Field] float gravityScale = 1;
    [Field] float mass;                 // kg; 0 takes the mass from the colliders' density
    [Field] float linearDrag;           // per second
    [Field] float angularDrag = 0.05f;  // per second
    [Field] bool freezeRotation;
    [Field] bool canSleep = true;

    // What code asked for before the body existed.
    Vector2 _velocity;
    float _angularVelocity;             // degrees per second
    [NotCloned] Vector2 _pendingImpulse;
    [NotCloned] Vector2 _pendingForce;

    [NotCloned] Body? _native;
    [NotCloned] PhysicsWorld? _world;
    [NotCloned] internal int Index = -1;
    [NotCloned] internal int SyncedVersion = -1;
    [NotCloned] internal Vector2 SyncedPosition;
    [NotCloned] internal float SyncedAngle;
    // Where the last step left the body: a code move starts there and the step carries it out.
    [NotCloned] internal Vector2 RestPosition;
    [NotCloned] internal float RestAngle;
    [NotCloned] internal bool MovePending;
    [NotCloned] internal Vector2 MoveVelocity;      // the code move's share of the velocity in this step
    [NotCloned] internal Vector2 VelocityBeforeMove;

    internal Body? Native => _native;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (_native is null) return;
            _native.BodyType = ToNative(value);
            ApplyMass();
            _native.Awake = true;
            // A type change drops the body's contacts; rebuilt fixtures find them again in the next step.
            _world?.RebuildFixturesOf(this);
        }
    }

    /// Multiplies the world's gravity for this body alone.
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            Wake();
        }
    }

    /// In kg. Setting it overrides the mass the colliders' density gives.
    public float Mass
    {
        get => _native?.Mass ?? mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Engine.Log.Error($"{this}: a mass of {value} is not a positive number; the mass is unchanged.");
                return;
            }
            mass = value;
            ApplyMass();
        }
    }

    /// Units per second.
    public Vector2 Velocity
    {
        get => _native is { } b ? b.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (_native is null) return;
            _native.LinearVelocity = value.ToAether();
            Wake();
        }
    }

    /// Degrees per second, counter-clockwise.
    public float AngularVelocity
    {
        get => _native is { } b ? b.AngularVelocity / ToRadians : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_native is null) return;
            _native.AngularVelocity = value * ToRadians;
            Wake();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (_native is null) return;
            _native.FixedRotation = value;
            // The library recomputes the mass here and forgets one set by hand.
            ApplyMass();
        }
    }

    /// A body at rest may sleep (no cost, no gravity) until something touches or moves it.
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; if (_native is not null) _native.SleepingAllowed = value; }
    }

    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = value; if (_native is not null) _native.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (_native is not null) _native.AngularDamping = value; }
    }

    /// The body's origin in the physics world (the object's position as of the latest step or move).
    public Vector2 Position => _native is { } b ? b.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    public bool IsAwake => _native?.Awake ?? false;

    /// Changes the velocity at once by impulse ÷ mass, on top of the current velocity.
    public void AddImpulse(Vector2 impulse)
    {
        if (_native is null) { _pendingImpulse += impulse; return; }
        if (bodyType != BodyType.Dynamic) return;
        _native.Awake = true;
        _native.ApplyLinearImpulse(impulse.ToAether());
    }

    /// Pushes during the next step (force in newtons; it does not carry over to later steps).
    public void AddForce(Vector2 force)
    {
        if (_native is null) { _pendingForce += force; return; }
        if (bodyType != BodyType.Dynamic) return;
        _native.Awake = true;
        _native.ApplyForce(force.ToAether());
    }

    public void WakeUp() => Wake();

    protected override void OnEnable()
    {
        EnsureNative();
        _native!.Enabled = true;
        _native.Awake = true;
        _world!.OnBodyEnabled(this);
    }

    protected override void OnDisable()
    {
        if (_native is not null) _native.Enabled = false;
        _world?.OnBodyDisabled(this);
    }

    protected override void OnDestroy()
    {
        _world?.RemoveBody(this);
        _native = null;
    }

    /// Made when the component is first enabled, or earlier when a collider below asks for it.
    internal Body EnsureNative()
    {
        if (_native is not null) return _native;
        _world = Engine.Physics;
        var pose = Pose2D.Of(Transform);
        var b = _world.Native.CreateBody(pose.Position.ToAether(), pose.Angle, ToNative(bodyType));
        b.Tag = this;
        b.IgnoreGravity = true; // gravity comes from the world, scaled per body, before each step
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = freezeRotation;
        b.SleepingAllowed = canSleep;
        b.Enabled = IsActiveAndEnabled;
        _native = b;
        SyncedVersion = Transform.Version;
        SyncedPosition = pose.Position;
        SyncedAngle = pose.Angle;
        RestPosition = pose.Position;
        RestAngle = pose.Angle;
        _world.AddBody(this);
        ApplyMass();
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * ToRadians;
        if (_pendingImpulse != Vector2.Zero) AddImpulse(_pendingImpulse);
        if (_pendingForce != Vector2.Zero) AddForce(_pendingForce);
        _pendingImpulse = _pendingForce = Vector2.Zero;
        return b;
    }

    /// Puts back a mass set by hand after the library recomputed it from the fixtures.
    internal void ApplyMass()
    {
        if (_native is null || mass <= 0 || bodyType != BodyType.Dynamic) return;
        _native.Mass = mass;
    }

    void Wake()
    {
        if (_native is not null && bodyType != BodyType.Static) _native.Awake = true;
    }

    static NativeBodyType ToNative(BodyType t) => t switch
    {
        BodyType.Kinematic => NativeBodyType.Kinematic,
        BodyType.Static => NativeBodyType.Static,
        _ => NativeBodyType.Dynamic,
    };
}
