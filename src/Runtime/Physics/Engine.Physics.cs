using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    LayerTable _layers = LayerTable.Default;

    /// The 2D physics world.
    public PhysicsWorld Physics { get; }

    /// This game's layer names and collision matrix: the code default until content data
    /// supplies one. The physics world picks a new table up before its next step or query.
    public LayerTable Layers
    {
        get => _layers;
        set => _layers = value ?? throw new ArgumentNullException(nameof(value));
    }
}
