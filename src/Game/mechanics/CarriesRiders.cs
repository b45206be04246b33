using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Mechanics;

/// Takes along the bodies that stand on it when code moves it, such as a cloud on a belt: the
/// physics leaves a collider moved by code without grip, so a rider would stay behind and fall.
/// A body touching a side or the underside is no rider and is left alone.
public sealed class CarriesRiders : Component
{
    const float MinUp = 0.7f;                // how upright the contact must be to count as standing

    // Each copy of a template keeps its own riders.
    [NotCloned] readonly Dictionary<RigidBody, bool> touching = [];
    Vector3 last;

    protected override void Start() => last = Transform.Position;

    protected override void Update()
    {
        var here = Transform.Position;
        var delta = here - last;
        last = here;
        if (delta == Vector3.Zero) return;
        foreach (var (body, standing) in touching)
        {
            if (!standing || !body.Alive() || body.BodyType != BodyType.Dynamic) continue;
            body.Transform.Position += new Vector3(delta.X, delta.Y, 0);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision);

    protected override void OnCollisionStay(Collision collision) => Touch(collision);

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Body is { } body) touching.Remove(body);
    }

    // The normal pushes us away from the other side: down when it stands on top.
    void Touch(Collision collision)
    {
        if (collision.Body is { } body) touching[body] = collision.Normal.Y <= -MinUp;
    }
}
