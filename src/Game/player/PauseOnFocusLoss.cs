using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Player;

#pragma warning disable CS0649 // set by level data

/// A level pauses as if its pause button was pressed when the window loses focus, unless the
/// game is already frozen (paused, a title card, a talk) or the button is not there to press.
public sealed class PauseOnFocusLoss : Component
{
    [Field] Button? pauseButton;

    protected override void OnEnable() => Engine.Platform.FocusChanged += OnFocusChanged;

    protected override void OnDisable() => Engine.Platform.FocusChanged -= OnFocusChanged;

    void OnFocusChanged(bool focused)
    {
        if (focused || Time.TimeScale == 0 || !pauseButton.Alive()) return;
        pauseButton.Click();
    }
}
