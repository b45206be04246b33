using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Renderers, cameras and particles of the loaded scenes. Read every frame by the backend,
    /// so it looks the module up without allocating a factory delegate.
    public RenderWorld Rendering => GetModule<RenderWorld>() ?? AddModule(new RenderWorld(this));
}
