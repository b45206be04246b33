using Tovasko.Runtime.UI;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Canvases, buttons and the pointer's view of them.
    public UISystem UI { get; }
}
