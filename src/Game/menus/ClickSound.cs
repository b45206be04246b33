using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// Plays its object's sound for every click of a button in the scene. The movement and action
/// buttons, which the keys press all the time in play (and the talk's, which blips), stay silent.
public sealed class ClickSound : Component
{
    AudioSource? _source;

    protected override void OnEnable()
    {
        _source = GetComponent<AudioSource>();
        Engine.UI.ButtonClicked += OnClicked;
    }

    protected override void OnDisable() => Engine.UI.ButtonClicked -= OnClicked;

    void OnClicked(Button button)
    {
        if (_source is null || button.Control is "Left" or "Right" or "Jump" or "Action" or "Mask") return;
        _source.PlayOneShot(_source.Clip);
    }
}
