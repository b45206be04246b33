using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Audio sources, one-shot sounds and the device they play on.
    public AudioSystem Audio { get; }
}
