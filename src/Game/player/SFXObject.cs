using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Player;

/// Marks an object whose audio source plays sound effects: the HUD's effects switch mutes and
/// unmutes these sources, and each one takes the stored switch itself whenever it is enabled,
/// so a source switched on late (a key, a lift, a talk) is as quiet as the rest.
public sealed class SFXObject : Component
{
    internal AudioSource? Source => GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        // Only a stored 0 or 1 is a switch; anything else leaves the source as the data set it.
        if (!Settings.Has(SettingsKeys.Sfx) || Source is not { } source) return;
        switch (Settings.Get(SettingsKeys.Sfx))
        {
            case 0: source.Mute = true; break;
            case 1: source.Mute = false; break;
        }
    }
}
