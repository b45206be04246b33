using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    PhysicsWorld? _physics;
    LayerTable _layers = LayerTable.Default;

    /// The 2D physics world, made on first use. Cached so per-frame queries do not allocate.
    public PhysicsWorld Physics => _physics ??= GetModule<PhysicsWorld>() ?? AddModule(new PhysicsWorld(this));

    /// This game's layer names and collision matrix: the code default until content data
    /// supplies one. The physics world picks a new table up before its next step or query.
    public LayerTable Layers
    {
        get => _layers;
        set => _layers = value ?? throw new ArgumentNullException(nameof(value));
    }
}
