using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Player;

/// The HUD's running level time, in the timer's format; the player's options can hide it.
public sealed class LevelTimeText : Component
{
    public UIText? text;

    protected override void Update()
    {
        if (!text.Alive()) return;
        text.Enabled = Engine.PlayerOptions.ShowTimer;
        if (!text.Enabled) return;
        var clock = LevelClock.Of(Engine);
        var seconds = clock.Level == Scenes.CurrentIndex ? clock.Elapsed : 0;
        text.Text = Core.Timer.Format((float)seconds);
    }
}
