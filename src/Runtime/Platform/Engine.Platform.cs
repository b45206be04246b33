using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// The phone services, graphics quality and text settings.
    public PlatformModule Platform { get; }
}
