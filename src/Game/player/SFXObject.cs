using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Player;

/// Marks an object whose audio source plays sound effects: the HUD's effects switch mutes and
/// unmutes exactly these sources.
public sealed class SFXObject : Component
{
    internal AudioSource? Source => GetComponent<AudioSource>();
}
