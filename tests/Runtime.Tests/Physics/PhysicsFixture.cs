using System.Numerics;
using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime.Tests.Physics;

/// Small worlds built by hand: one physics step per frame, so a test can count steps.
public static class PhysicsFixture
{
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        return host;
    }

    /// A box collider on a new object; with `body` it also gets a rigid body of that type.
    public static BoxCollider Box(Engine e, string name, Vector2 position, Vector2 size, BodyType? body = null, string layer = "Default")
    {
        var o = e.CreateObject(name);
        o.Tag = name;
        o.Layer = e.Layers.NameToLayer(layer);
        o.Transform.Position = new Vector3(position, 0);
        if (body is { } type) o.AddComponent<RigidBody>().BodyType = type;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static BoxCollider Floor(Engine e) => Box(e, "Ground", new Vector2(0, 0), new Vector2(40, 1), layer: "Ground");

    public static Vector2 Position2D(this Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}

/// Writes every contact report it receives, with the other object's name.
public sealed class ContactLog : Component
{
    public readonly List<string> Events = [];
    public readonly List<Collision> Collisions = [];

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.SceneObject.Name);
        Collisions.Add(collision);
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add("touch " + collision.SceneObject.Name);
    protected override void OnCollisionExit(Collision collision) => Events.Add("leave " + collision.SceneObject.Name);

    /// The distinct kinds of report in order, runs of the same report folded into one.
    public List<string> Folded()
    {
        var list = new List<string>();
        foreach (var e in Events)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return list;
    }
}
