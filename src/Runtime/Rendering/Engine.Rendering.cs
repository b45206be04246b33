using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Renderers, cameras and particles of the loaded scenes.
    public RenderWorld Rendering => GetOrAddModule(() => new RenderWorld(this));
}
