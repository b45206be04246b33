using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// The 2D physics world.
    public PhysicsWorld Physics { get; }
}
