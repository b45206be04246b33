using Tovasko.Runtime.Input;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// The pointer, keys, pad and named controls, delivered to UI controls in frame step 1.
    public InputSystem Input { get; }
}
