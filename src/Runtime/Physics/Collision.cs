using System.Numerics;

namespace Tovasko.Runtime.Physics;

/// A solid contact as one side sees it: the other collider and where the two touch. The same
/// object is handed to that side's begin, stay and exit hooks of one contact and refreshed after
/// every step, so read it during the call.
public sealed class Collision
{
    readonly List<Vector2> _points = new(2);

    internal Collision(Collider own, Collider other)
    {
        OwnCollider = own;
        Collider = other;
    }

    /// The other collider.
    public Collider Collider { get; }

    /// This side's collider.
    public Collider OwnCollider { get; }

    /// The other collider's object.
    public SceneObject SceneObject => Collider.SceneObject;

    /// The other collider's tag.
    public string Tag => Collider.Tag;

    /// The other collider's body, or null for a collider with no body.
    public RigidBody? Body => Collider.AttachedBody;

    /// Where the two touch, in world units (one or two points; the latest step's).
    public IReadOnlyList<Vector2> Points => _points;

    /// Unit vector from the other collider towards this one: the way this side is pushed.
    public Vector2 Normal { get; private set; }

    internal void Set(Vector2 normal, ReadOnlySpan<Vector2> points)
    {
        Normal = normal;
        _points.Clear();
        foreach (var p in points) _points.Add(p);
    }

    public override string ToString() => $"Collision of {OwnCollider} with {Collider}";
}
