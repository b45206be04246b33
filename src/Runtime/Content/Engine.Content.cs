using Tovasko.Runtime.Content;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// The content folder scenes and templates come from; null for games built in code (tests).
    public ContentFolder? Content { get; set; }
}
