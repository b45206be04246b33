using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Core;

#pragma warning disable CS0649 // set by level data

/// The level's time, shown over the cover as the player rides the lift, and whether it beat
/// the best.
public sealed class LevelResult : Component
{
    [Field] SceneObject? panel;        // hidden while the level plays
    [Field] UIText? timeText;
    [Field] UIText? bestText;

    public void Show(LevelFinish finish)
    {
        if (timeText.Alive()) timeText.Text = "TIME " + Timer.Format((float)finish.Seconds);
        if (bestText.Alive())
            bestText.Text = finish.NewBest
                ? finish.PreviousBest is null ? "FIRST FINISH!" : "NEW BEST!"
                : "BEST " + Timer.Format((float)finish.PreviousBest!.Value);
        if (panel.Alive()) panel.SetActive(true);
    }
}
