using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Renderers, cameras and particles of the loaded scenes, read every frame by the backend.
    public RenderWorld Rendering { get; }
}
