using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Tovasko.Runtime.Physics;

/// Turns the library's touching contacts after a step into begin, stay and exit reports.
/// Contacts are compared with the previous step's instead of being taken from the library's
/// callbacks: those fire while the world is locked, and a collider that is switched off,
/// deactivated or destroyed simply is not touching any more, so its exits come out the same way.
/// The callbacks only say whether anything changed: a step in which no contact began, ended or
/// was updated, and no destroy was asked for, touches what the last one touched.
/// A report that no component of either side has a hook for is skipped, and so is the contact
/// geometry nobody reads.
internal sealed class ContactReports
{
    /// One touching pair of colliders; A has the lower id.
    sealed class Pair(Collider a, Collider b, bool trigger)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;
        // The body's objects as they were at the begin, so the exit reaches the same components.
        public readonly SceneObject? BodyObjectA = BodyObjectOf(a);
        public readonly SceneObject? BodyObjectB = BodyObjectOf(b);
        public readonly Collision? ForA = trigger ? null : new Collision(a, b);
        public readonly Collision? ForB = trigger ? null : new Collision(b, a);
        // The latest walk of the contacts that saw it touching, and the one that saw it begin.
        public long Stamp;
        public long BeganStamp;
        // The pair of the same colliders whose contact of the other kind ended as this one began.
        public Pair? Replaced;
        // The walk whose contact ForA and ForB show.
        public long FreshStamp = -1;
        // Its place among the touching contacts of the latest walk.
        public int Order;
        // The library's contact as of the latest walk, and whether A is its fixture A.
        public Contact? Contact;
        public bool AIsFixtureA;

        public bool Hears(ContactHooks hooks) =>
            Heard(A.SceneObjectOrNull, hooks) || Heard(BodyObjectA, hooks) ||
            Heard(B.SceneObjectOrNull, hooks) || Heard(BodyObjectB, hooks);

        static bool Heard(SceneObject? obj, ContactHooks hooks) => obj is not null && (obj.ContactHooks & hooks) != 0;
    }

    readonly Engine _engine;
    readonly Dictionary<long, Pair> _pairs = [];
    readonly List<Pair> _ends = [];
    readonly List<long> _ended = [];
    readonly List<Component> _receivers = [];
    // The touching pairs in the order of the library's contact list, this walk's and the last:
    // the list keeps its order from step to step, so most contacts are found without a lookup.
    List<Pair> _order = [];
    List<Pair> _lastOrder = [];
    long _stamp;
    int _destroysSeen;

    public ContactReports(Engine engine, ContactManager contacts)
    {
        _engine = engine;
        contacts.BeginContact = _ => { Changed = true; return true; };
        contacts.EndContact = _ => Changed = true;
    }

    /// Set when a contact began, ended or was updated since the last walk.
    public bool Changed { get; set; } = true;

    public int TouchingCount => _pairs.Count;

    static SceneObject? BodyObjectOf(Collider c)
    {
        var body = c.Host?.SceneObjectOrNull;
        return body == c.SceneObjectOrNull ? null : body;
    }

    public void Collect(World world)
    {
        _stamp++;
        _ends.Clear();
        if (!Changed && _destroysSeen == _engine.DestroyRequests) return;
        Changed = false;
        _destroysSeen = _engine.DestroyRequests;
        Walk(world);
    }

    void Walk(World world)
    {
        (_order, _lastOrder) = (_lastOrder, _order);
        _order.Clear();
        var cursor = 0;
        var head = world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) continue;
            // A collider whose destruction was asked for counts as gone: its exit comes now.
            if (ca.IsDestroying || cb.IsDestroying) continue;
            var trigger = fa.IsSensor || fb.IsSensor;
            var aIsFixtureA = ca.Id < cb.Id;
            var (a, b) = aIsFixtureA ? (ca, cb) : (cb, ca);
            Pair? pair = null;
            if (cursor < _lastOrder.Count && _lastOrder[cursor] is var next && next.A == a && next.B == b)
            {
                pair = next;
                cursor++;
            }
            else if (_pairs.TryGetValue(Key(a, b), out pair) && pair.Order >= cursor)
            {
                cursor = pair.Order + 1;
            }
            if (pair is not null)
            {
                if (pair.Trigger == trigger)
                {
                    Touching(pair, contact, aIsFixtureA);
                    if (!trigger && pair.Hears(ContactHooks.CollisionStay | ContactHooks.CollisionExit)) Refresh(pair);
                    continue;
                }
            }
            // New, or switched between trigger and solid: then the old kind of contact ends first.
            var begun = new Pair(a, b, trigger) { BeganStamp = _stamp, Replaced = pair };
            _pairs[Key(a, b)] = begun;
            Touching(begun, contact, aIsFixtureA);
            if (!trigger) Refresh(begun);
        }

        // Every pair still in the table was seen in this walk unless the counts differ.
        if (_order.Count == _pairs.Count) return;
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp) continue;
            _ended.Add(key);
            _ends.Add(pair);
        }
        foreach (var key in _ended) _pairs.Remove(key);
    }

    static long Key(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    void Touching(Pair pair, Contact contact, bool aIsFixtureA)
    {
        pair.Stamp = _stamp;
        pair.Contact = contact;
        pair.AIsFixtureA = aIsFixtureA;
        pair.Order = _order.Count;
        _order.Add(pair);
    }

    static void Refresh(Pair pair)
    {
        var contact = pair.Contact!;
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        Span<Vector2> p = stackalloc Vector2[2];
        p[0] = points[0].ToNumerics();
        p[1] = points[1].ToNumerics();
        // The library's normal points from fixture A to fixture B; each side gets it pointing at itself.
        var n = normal.ToNumerics();
        var towardsB = pair.AIsFixtureA ? n : -n;
        pair.ForA!.Set(-towardsB, p[..count]);
        pair.ForB!.Set(towardsB, p[..count]);
        pair.FreshStamp = pair.Stamp;
    }

    // A side that nobody heard at the walk has a listener now (one was added since): the
    // geometry of the walk, unless the contact is gone already.
    static void RefreshLate(Pair pair)
    {
        if (pair.Contact is not { IsTouching: true } contact) return;
        if (contact.FixtureA?.Tag != (pair.AIsFixtureA ? pair.A : pair.B) || contact.FixtureB?.Tag != (pair.AIsFixtureA ? pair.B : pair.A)) return;
        Refresh(pair);
    }

    /// Begins and stays in the order of the contact list, then exits.
    public void Dispatch()
    {
        // Handlers may switch colliders off or start new contacts; those show in the next step.
        for (var i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            if (pair.BeganStamp != _stamp)
            {
                Report(pair, pair.Trigger ? ContactHooks.TriggerStay : ContactHooks.CollisionStay);
                continue;
            }
            if (pair.Replaced is { } old)
            {
                pair.Replaced = null;
                Report(old, old.Trigger ? ContactHooks.TriggerExit : ContactHooks.CollisionExit);
            }
            Report(pair, pair.Trigger ? ContactHooks.TriggerEnter : ContactHooks.CollisionEnter);
        }
        for (var i = 0; i < _ends.Count; i++)
        {
            var pair = _ends[i];
            Report(pair, pair.Trigger ? ContactHooks.TriggerExit : ContactHooks.CollisionExit);
        }
        _ends.Clear();
    }

    void Report(Pair pair, ContactHooks hook)
    {
        if (!pair.Hears(hook)) return;
        if (pair.Trigger)
        {
            Deliver(pair.A.SceneObjectOrNull, hook, pair.B, null);
            Deliver(pair.BodyObjectA, hook, pair.B, null);
            Deliver(pair.B.SceneObjectOrNull, hook, pair.A, null);
            Deliver(pair.BodyObjectB, hook, pair.A, null);
            return;
        }
        if (hook != ContactHooks.CollisionExit && pair.FreshStamp != pair.Stamp) RefreshLate(pair);
        Deliver(pair.A.SceneObjectOrNull, hook, null, pair.ForA);
        Deliver(pair.BodyObjectA, hook, null, pair.ForA);
        Deliver(pair.B.SceneObjectOrNull, hook, null, pair.ForB);
        Deliver(pair.BodyObjectB, hook, null, pair.ForB);
    }

    void Deliver(SceneObject? obj, ContactHooks hook, Collider? other, Collision? collision)
    {
        // Only components that override the hook do anything when it is called.
        if (obj is null || (obj.ContactHooks & hook) == 0 || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        // The listeners as they are now: a hook may add or remove components. Most objects have one.
        Component? first = null;
        _receivers.Clear();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.ContactHooks & hook) == 0) continue;
            if (first is null) first = c;
            else
            {
                if (_receivers.Count == 0) _receivers.Add(first);
                _receivers.Add(c);
            }
        }
        if (_receivers.Count == 0)
        {
            if (first is not null) Call(first, obj, hook, other, collision);
            return;
        }
        foreach (var c in _receivers) Call(c, obj, hook, other, collision);
    }

    void Call(Component c, SceneObject obj, ContactHooks hook, Collider? other, Collision? collision)
    {
        if (c.IsDestroyed || c.SceneObjectOrNull != obj) return;
        try
        {
            switch (hook)
            {
                case ContactHooks.TriggerEnter: c.RunOnTriggerEnter(other!); break;
                case ContactHooks.TriggerStay: c.RunOnTriggerStay(other!); break;
                case ContactHooks.TriggerExit: c.RunOnTriggerExit(other!); break;
                case ContactHooks.CollisionEnter: c.RunOnCollisionEnter(collision!); break;
                case ContactHooks.CollisionStay: c.RunOnCollisionStay(collision!); break;
                default: c.RunOnCollisionExit(collision!); break;
            }
        }
        catch (Exception e)
        {
            _engine.ReportHookFault(c, HookName(hook), e);
        }
    }

    static string HookName(ContactHooks hook) => hook switch
    {
        ContactHooks.TriggerEnter => "OnTriggerEnter",
        ContactHooks.TriggerStay => "OnTriggerStay",
        ContactHooks.TriggerExit => "OnTriggerExit",
        ContactHooks.CollisionEnter => "OnCollisionEnter",
        ContactHooks.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
