using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Tovasko.Runtime.Physics;

/// The 2D physics of one engine, on Aether.Physics2D (one world unit is one metre to it).
/// Each fixed step: code moves of transforms go to the bodies (short moves of dynamic bodies as
/// velocity for the step), gravity is applied per body, the library steps, moving bodies write
/// their pose back to their transforms, and the contacts of the step are reported to components.
public sealed partial class PhysicsWorld : IEngineModule
{
    readonly Engine _engine;
    readonly World _world;
    readonly List<RigidBody> _bodies = [];
    readonly List<Collider> _colliders = [];
    readonly List<RigidBody> _moving = [];
    // Bodies given a code move since the last step (some may have been moved back since).
    readonly List<RigidBody> _pendingMoves = [];
    // Triggers moved by code since the last step that were not woken yet.
    readonly List<Collider> _quietMoves = [];
    // Transforms of bodies and colliders changed since the last sync, and what sits on them.
    List<Transform> _changed = [];
    List<Transform> _draining = [];
    readonly List<RigidBody> _changedBodies = [];
    readonly List<Collider> _changedColliders = [];
    bool _syncAll = true;
    readonly ContactReports _contacts;
    LayerTable _layers;
    int _nextColliderId;
    bool _attachmentsDirty;
    bool _syncing;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _layers = engine.Layers;
        // Gravity is ours: every body ignores the library's and gets its scaled share as a force.
        _world = new World(AVector2.Zero);
        _world.ContactManager.ContactFilter = LayersCollide;
        _world.ContactManager.PreSolve = CarryCodeMoves;
        _contacts = new ContactReports(engine, _world.ContactManager);
        InitQueries();
    }

    /// Units per second squared.
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// Whether ray casts and overlaps report a collider that contains their starting point.
    public bool QueriesStartInColliders { get; set; } = true;

    /// The names and collision matrix this world uses: its engine's table.
    public LayerTable LayerTable
    {
        get => _engine.Layers;
        set
        {
            _engine.Layers = value;
            UseLayers();
        }
    }

    void UseLayers()
    {
        var table = LayerTable;
        if (table == _layers) return;
        _layers = table;
        // New fixtures run the contact filter again.
        foreach (var c in _colliders) c.ShapeDirty = true;
        _syncAll = true;
    }

    /// Physics steps run so far.
    public long StepCount { get; private set; }

    /// Benches turn this on to tell the library's allocation from ours.
    public bool CountLibraryBytes { get; set; }

    /// Managed bytes allocated inside the library's steps and queries while `CountLibraryBytes` is on.
    public long LibraryBytes { get; private set; }

    long LibraryStart() => CountLibraryBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;

    void LibraryEnd(long start)
    {
        if (CountLibraryBytes) LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - start;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal World Native => _world;

    void IEngineModule.PhysicsStep(Engine engine, float stepSeconds) => Step(stepSeconds);

    internal void Step(float seconds)
    {
        SyncTransforms();
        BeginCodeMoves(seconds);
        WakeQuietMoves();
        ApplyGravity();
        var library = LibraryStart();
        _world.Step(seconds);
        LibraryEnd(library);
        EndCodeMoves(seconds);
        StepCount++;
        WriteBack();
        _contacts.Collect(_world);
        _contacts.Dispatch();
    }

    bool LayersCollide(Fixture a, Fixture b) =>
        a.Tag is not Collider ca || b.Tag is not Collider cb || _layers.Collides(ca.BuiltLayer, cb.BuiltLayer);

    // ---- registration (from the components' enable and disable hooks)

    internal void AddBody(RigidBody rb)
    {
        if (rb.Index >= 0) return;
        rb.Transform.PhysicsWatcher = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void OnBodyEnabled(RigidBody rb)
    {
        rb.SyncedVersion = -1; // it may have been moved while off: a teleport
        rb.RestPosition = new Vector2(float.NaN);
        _attachmentsDirty = true;
    }

    internal void OnBodyDisabled(RigidBody rb) => _attachmentsDirty = true;

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Index < 0) return;
        foreach (var c in _colliders)
        {
            if (c.Host != rb) continue;
            c.Fixture = null;
            c.Host = null;
            c.ShapeDirty = true;
        }
        if (rb.Native is { } native) _world.Remove(native);
        RemoveAt(_bodies, rb.Index, static (b, i) => b.Index = i);
        rb.Index = -1;
        _attachmentsDirty = true;
    }

    internal void RebuildFixturesOf(RigidBody rb)
    {
        _syncAll = true;
        foreach (var c in _colliders)
            if (c.Host == rb) c.ShapeDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Index >= 0) return;
        c.World = this;
        c.Transform.PhysicsWatcher = this;
        c.Id = ++_nextColliderId;
        c.Index = _colliders.Count;
        c.CreatedStep = StepCount;
        c.ShapeDirty = true;
        c.PoseVersion = -1;
        _colliders.Add(c);
        SyncCollider(c, force: true);
    }

    /// Its contacts end, and are reported as ended, after the next step.
    internal void RemoveCollider(Collider c)
    {
        if (c.Index < 0) return;
        DropFixture(c);
        c.Host?.ApplyMass();
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
            c.OwnBody = null;
        }
        c.Host = null;
        RemoveAt(_colliders, c.Index, static (x, i) => x.Index = i);
        c.Index = -1;
    }

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    static void DropFixture(Collider c)
    {
        if (c.Fixture is { } f && f.Body is { World: not null } body) body.Remove(f);
        c.Fixture = null;
    }

    // ---- transforms to bodies

    /// Brings the library up to date with code moves of transforms, new colliders and changed
    /// shapes. Runs before each step and before each query.
    public void SyncTransforms()
    {
        if (_syncing) return;
        _syncing = true;
        try
        {
            UseLayers();
            if (!_attachmentsDirty && !_syncAll && _changed.Count == 0) return;
            // What moves here may move a contact that no step updates (a static body put elsewhere).
            _contacts.Changed = true;
            if (_attachmentsDirty || _syncAll) SyncEverything();
            else SyncChanged();
        }
        finally
        {
            _syncing = false;
        }
    }

    internal void QueueSync(Transform t) => _changed.Add(t);

    void SyncEverything()
    {
        DropQueue(_changed);
        _syncAll = false;
        foreach (var rb in _bodies) SyncBody(rb);
        var force = _attachmentsDirty;
        _attachmentsDirty = false;
        for (var i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i], force);
    }

    // The same work as the full pass, for the transforms that changed: bodies first, then
    // colliders, each in the world's own order so fixtures are made in the same order.
    void SyncChanged()
    {
        if (_changed.Count == 0) return;
        (_changed, _draining) = (_draining, _changed);
        foreach (var t in _draining)
        {
            t.PhysicsQueued = false;
            if (t.SceneObject.IsDestroyed) continue;
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is RigidBody { Index: >= 0 } rb) _changedBodies.Add(rb);
                else if (c is Collider { Index: >= 0 } col && col.World == this) _changedColliders.Add(col);
            }
        }
        _draining.Clear();
        if (_changedBodies.Count > 1) _changedBodies.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        if (_changedColliders.Count > 1) _changedColliders.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        foreach (var rb in _changedBodies) SyncBody(rb);
        foreach (var c in _changedColliders)
            if (c.Index >= 0) SyncCollider(c, force: false);
        _changedBodies.Clear();
        _changedColliders.Clear();
    }

    static void DropQueue(List<Transform> queue)
    {
        foreach (var t in queue) t.PhysicsQueued = false;
        queue.Clear();
    }

    // Farther than this a code move is a teleport: the library moves a body no more in one step.
    static readonly float MaxCodeMove = Settings.MaxTranslation;
    const float SameAngle = 1e-4f;

    void SyncBody(RigidBody rb)
    {
        if (rb.Native is not { Enabled: true } native) return;
        var t = rb.Transform;
        if (t.Version == rb.SyncedVersion) return;
        rb.SyncedVersion = t.Version;
        var pose = Pose2D.Of(t);
        if (pose.Position == rb.SyncedPosition && pose.Angle == rb.SyncedAngle) return;
        // Queries until the step see the body where code put it.
        var library = LibraryStart();
        native.SetTransform(pose.Position.ToAether(), pose.Angle);
        LibraryEnd(library);
        // A sleeping body that is teleported would hang where it was put.
        if (native.BodyType != NativeBodyType.Static) native.Awake = true;
        rb.SyncedPosition = pose.Position;
        rb.SyncedAngle = pose.Angle;

        // A dynamic body walked by code into a wall would start each step inside it: pushed out
        // only slowly, its corners catch on the seams between the wall's boxes and it can
        // neither jump nor fall. The step makes a short move instead, and contacts stop it.
        var carried = native.BodyType == NativeBodyType.Dynamic
            && MathF.Abs(pose.Angle - rb.RestAngle) < SameAngle
            && Vector2.DistanceSquared(pose.Position, rb.RestPosition) <= MaxCodeMove * MaxCodeMove;
        var pending = carried && pose.Position != rb.RestPosition;
        if (pending && !rb.MovePending) _pendingMoves.Add(rb);
        rb.MovePending = pending;
        if (carried) return;
        rb.RestPosition = pose.Position;
        rb.RestAngle = pose.Angle;
    }

    // A trigger moved by code is woken so that the step updates its contacts with sleeping bodies.
    // One that has no contact at all (the move makes those it reaches) has nothing to update and
    // sleeps as the library lets it: walkers that meet nothing cost what their ray casts cost.
    // A contact it gets later before the step is with a body that moved or has a new fixture
    // (setting a fixture's trigger flag wakes its body), so the step updates it anyway.
    void WakeQuietMoves()
    {
        foreach (var c in _quietMoves)
            if (c.OwnBody is { Awake: false, ContactList: not null } own) own.Awake = true;
        _quietMoves.Clear();
    }

    /// Turns each pending code move into velocity for this step, from where the last step left the body.
    void BeginCodeMoves(float seconds)
    {
        if (_pendingMoves.Count == 0) return;
        // In the world's order, as the library sees the moves.
        if (_pendingMoves.Count > 1) _pendingMoves.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        foreach (var rb in _pendingMoves)
        {
            if (!rb.MovePending || rb.Index < 0) continue;
            rb.MovePending = false;
            if (rb.Native is not { Enabled: true, BodyType: NativeBodyType.Dynamic } native || !(seconds > 0)) continue;
            var from = rb.RestPosition.ToAether();
            native.SetTransformIgnoreContacts(ref from, rb.RestAngle);
            var velocity = native.LinearVelocity.ToNumerics();
            rb.VelocityBeforeMove = velocity;
            rb.MoveVelocity = (rb.SyncedPosition - rb.RestPosition) / seconds;
            native.LinearVelocity = (velocity + rb.MoveVelocity).ToAether();
            native.Awake = true;
            _moving.Add(rb);
        }
        _pendingMoves.Clear();
    }

    /// Takes the code move's share back out of the velocity, as far as the body kept it: what a
    /// wall stopped of the move was never the body's own speed, and must not become a rebound.
    void EndCodeMoves(float seconds)
    {
        foreach (var rb in _moving)
        {
            var move = rb.MoveVelocity;
            rb.MoveVelocity = Vector2.Zero;
            if (rb.Native is not { } native) continue;
            var speed = move.Length();
            if (!(speed > 0)) continue;
            var along = move / speed;
            var after = native.LinearVelocity.ToNumerics();
            var kept = Vector2.Dot(after, along);
            var own = Vector2.Dot(rb.VelocityBeforeMove + Gravity * (rb.GravityScale * seconds), along);
            var result = MathF.Max(kept - speed, MathF.Min(own, kept));
            native.LinearVelocity = (after + along * (result - kept)).ToAether();
        }
        _moving.Clear();
    }

    static Vector2 CodeMoveOf(Body body) => body.Tag is RigidBody rb ? rb.MoveVelocity : Vector2.Zero;

    // Friction works against the bodies' own sliding only: a code move is no sliding, and a
    // runner with friction would otherwise fall short of where code puts it.
    void CarryCodeMoves(Contact contact, ref Manifold oldManifold)
    {
        _contacts.Changed = true; // the step updated a solid contact
        MixSideFriction(contact);
        var relative = CodeMoveOf(contact.FixtureB.Body) - CodeMoveOf(contact.FixtureA.Body);
        if (relative == Vector2.Zero)
        {
            if (contact.TangentSpeed != 0) contact.TangentSpeed = 0;
            return;
        }
        contact.GetWorldManifold(out var normal, out _);
        contact.TangentSpeed = relative.X * normal.Y - relative.Y * normal.X; // along (n.y, −n.x)
    }

    // A contact against a wall mixes the colliders' side friction instead of their friction.
    static void MixSideFriction(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        if (a.SideFriction < 0 && b.SideFriction < 0) return;
        contact.GetWorldManifold(out var normal, out _);
        var side = MathF.Abs(normal.X) > MathF.Abs(normal.Y);
        contact.Friction = MathF.Sqrt(a.FrictionAgainst(side) * b.FrictionAgainst(side));
    }

    void SyncCollider(Collider c, bool force)
    {
        var t = c.Transform;
        var layer = c.SceneObject.Layer;
        if (!force && !c.ShapeDirty && t.Version == c.PoseVersion && layer == c.BuiltLayer) return;

        var body = c.FindBody();
        if (body != c.Host || (body is null && c.OwnBody is null))
        {
            DropFixture(c);
            c.Host?.ApplyMass();
            if (body is not null && c.OwnBody is { } own)
            {
                _world.Remove(own);
                c.OwnBody = null;
            }
            c.Host = body;
            c.ShapeDirty = true;
        }

        Pose2D hostPose;
        if (body is null)
        {
            hostPose = Pose2D.Of(t);
            if (c.OwnBody is not { } own)
            {
                own = _world.CreateBody(hostPose.Position.ToAether(), hostPose.Angle, NativeBodyType.Static);
                c.OwnBody = own;
            }
            else if (own.Position.ToNumerics() != hostPose.Position || own.Rotation != hostPose.Angle)
            {
                // Moved by code. A static body moved into a sleeping one is never seen by it;
                // a kinematic one is, and still never touches other static colliders.
                var quiet = own.BodyType == NativeBodyType.Kinematic && c.IsTrigger && c.Fixture is { IsSensor: true };
                if (own.BodyType == NativeBodyType.Static && StepCount > c.CreatedStep)
                {
                    own.BodyType = NativeBodyType.Kinematic;
                    c.ShapeDirty = true; // the type change drops contacts; a new fixture finds them again this step
                }
                var library = LibraryStart();
                own.SetTransform(hostPose.Position.ToAether(), hostPose.Angle);
                LibraryEnd(library);
                if (quiet) _quietMoves.Add(c);
                else own.Awake = true;
            }
        }
        else
        {
            body.EnsureNative();
            hostPose = Pose2D.Of(body.Transform);
        }
        c.PoseVersion = t.Version;

        if (!c.ComputeShape(hostPose, out var key))
        {
            if (c.Fixture is not null)
            {
                DropFixture(c);
                body?.ApplyMass();
            }
            c.BuiltLayer = layer;
            c.ShapeDirty = false;
            return;
        }
        if (c.Fixture is not null && !c.ShapeDirty && layer == c.BuiltLayer && key.Near(c.Built)) return;

        DropFixture(c);
        var host = body?.Native ?? c.OwnBody!;
        c.BuiltLayer = layer; // before the fixture exists: the contact filter reads it
        var f = host.CreateFixture(c.MakeShape(key, MathF.Max(c.Density, 0)));
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixture = f;
        c.Built = key;
        c.ShapeDirty = false;
        body?.ApplyMass();
    }

    // ---- gravity and the way back

    void ApplyGravity()
    {
        if (Gravity == Vector2.Zero) return;
        foreach (var rb in _bodies)
        {
            if (rb.Native is not { Enabled: true, Awake: true, BodyType: NativeBodyType.Dynamic } native) continue;
            var scale = rb.GravityScale;
            // Only awake bodies, so resting ones may sleep; forces clear after every step.
            if (scale != 0) native.ApplyForce((Gravity * (native.Mass * scale)).ToAether());
        }
    }

    void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Native is not { Enabled: true, Awake: true } native || native.BodyType == NativeBodyType.Static) continue;
            var p = native.Position.ToNumerics();
            var a = native.Rotation;
            var moved = p != rb.SyncedPosition;
            var turned = !rb.FreezeRotation && a != rb.SyncedAngle;
            rb.RestPosition = p;
            rb.RestAngle = a;
            if (!moved && !turned) continue;
            var t = rb.Transform;
            if (moved) t.Position = new Vector3(p, t.Position.Z);
            if (turned) t.Rotation = Pose2D.RotationFor(a, Pose2D.Of(t).Mirrored);
            rb.SyncedPosition = p;
            rb.SyncedAngle = a;
            rb.SyncedVersion = t.Version;
        }
    }
}
