using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    PhysicsWorld? _physics;

    /// The 2D physics world, made on first use. Cached so per-frame queries do not allocate.
    public PhysicsWorld Physics => _physics ??= GetModule<PhysicsWorld>() ?? AddModule(new PhysicsWorld(this));
}
