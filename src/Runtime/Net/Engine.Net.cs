using Tovasko.Runtime.Net;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// HTTP GET of text and pictures, delivered on the main loop.
    public WebRequests Web { get; }
}
