using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tovasko.Runtime.Physics;

/// Turns the library's touching contacts after a step into begin, stay and exit reports.
/// Contacts are compared with the previous step's instead of being taken from the library's
/// callbacks: those fire while the world is locked, and a collider that is switched off,
/// deactivated or destroyed simply is not touching any more, so its exits come out the same way.
internal sealed class ContactReports(Engine engine)
{
    enum Kind { Begin, Stay, End }

    readonly record struct Report(Kind Kind, Pair Pair);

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
        public long Stamp;
    }

    readonly Engine _engine = engine;
    readonly Dictionary<long, Pair> _pairs = [];
    readonly List<Report> _reports = [];
    readonly List<long> _ended = [];
    readonly List<Component> _receivers = [];
    long _stamp;

    public int TouchingCount => _pairs.Count;

    static SceneObject? BodyObjectOf(Collider c)
    {
        var body = c.Host?.SceneObjectOrNull;
        return body == c.SceneObjectOrNull ? null : body;
    }

    public void Collect(World world)
    {
        _stamp++;
        _reports.Clear();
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
            var (a, b) = ca.Id < cb.Id ? (ca, cb) : (cb, ca);
            var key = ((long)a.Id << 32) | (uint)b.Id;
            if (_pairs.TryGetValue(key, out var pair))
            {
                if (pair.Trigger == trigger)
                {
                    pair.Stamp = _stamp;
                    _reports.Add(new Report(Kind.Stay, pair));
                    if (!trigger) Refresh(pair, contact, a == ca);
                    continue;
                }
                // Switched between trigger and solid: the old kind of contact ends.
                _reports.Add(new Report(Kind.End, pair));
            }
            pair = new Pair(a, b, trigger) { Stamp = _stamp };
            _pairs[key] = pair;
            if (!trigger) Refresh(pair, contact, a == ca);
            _reports.Add(new Report(Kind.Begin, pair));
        }

        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp) continue;
            _ended.Add(key);
            _reports.Add(new Report(Kind.End, pair));
        }
        foreach (var key in _ended) _pairs.Remove(key);
    }

    static void Refresh(Pair pair, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, bool aIsFixtureA)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        Span<Vector2> p = stackalloc Vector2[2];
        p[0] = points[0].ToNumerics();
        p[1] = points[1].ToNumerics();
        // The library's normal points from fixture A to fixture B; each side gets it pointing at itself.
        var n = normal.ToNumerics();
        var towardsB = aIsFixtureA ? n : -n;
        pair.ForA!.Set(-towardsB, p[..count]);
        pair.ForB!.Set(towardsB, p[..count]);
    }

    public void Dispatch()
    {
        // Handlers may switch colliders off or start new contacts; those show in the next step.
        for (var i = 0; i < _reports.Count; i++)
        {
            var (kind, pair) = _reports[i];
            if (pair.Trigger)
            {
                Deliver(pair.A.SceneObjectOrNull, kind, pair.B, null);
                Deliver(pair.BodyObjectA, kind, pair.B, null);
                Deliver(pair.B.SceneObjectOrNull, kind, pair.A, null);
                Deliver(pair.BodyObjectB, kind, pair.A, null);
            }
            else
            {
                Deliver(pair.A.SceneObjectOrNull, kind, null, pair.ForA);
                Deliver(pair.BodyObjectA, kind, null, pair.ForA);
                Deliver(pair.B.SceneObjectOrNull, kind, null, pair.ForB);
                Deliver(pair.BodyObjectB, kind, null, pair.ForB);
            }
        }
        _reports.Clear();
    }

    void Deliver(SceneObject? obj, Kind kind, Collider? other, Collision? collision)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        _receivers.Clear();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        foreach (var c in _receivers)
        {
            if (c.IsDestroyed || c.SceneObjectOrNull != obj) continue;
            try
            {
                switch (kind, other)
                {
                    case (Kind.Begin, not null): c.RunOnTriggerEnter(other); break;
                    case (Kind.Stay, not null): c.RunOnTriggerStay(other); break;
                    case (Kind.End, not null): c.RunOnTriggerExit(other); break;
                    case (Kind.Begin, null): c.RunOnCollisionEnter(collision!); break;
                    case (Kind.Stay, null): c.RunOnCollisionStay(collision!); break;
                    default: c.RunOnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportHookFault(c, HookName(kind, other is not null), e);
            }
        }
    }

    static string HookName(Kind kind, bool trigger) => (kind, trigger) switch
    {
        (Kind.Begin, true) => "OnTriggerEnter",
        (Kind.Stay, true) => "OnTriggerStay",
        (Kind.End, true) => "OnTriggerExit",
        (Kind.Begin, false) => "OnCollisionEnter",
        (Kind.Stay, false) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
