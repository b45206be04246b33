using System.Numerics;

namespace Tovasko.Runtime.Physics;

/// The nearest collider a ray met: where (world units), the surface normal there, and how far
/// along the ray. A ray that starts inside a collider (with queries allowed to start in
/// colliders) hits it at distance 0 with the normal against the ray.
public readonly record struct RayHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.Tag;
}
