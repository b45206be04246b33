using System.Globalization;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Core;

/// Shows the game time since the level started as minutes:seconds, e.g. 1:5.25.
public sealed class Timer : Component
{
    public UIText? timerText;
    public WorldText? timerText3D;
    [Field] float startTime;   // game seconds at which the count began
    public bool finished;
    public bool text3D;

    /// The count starts again from the current game time.
    public void StartTime() => startTime = (float)Time.TimeSinceStart;

    protected override void Update()
    {
        if (finished) return;
        var text = Format((float)(Time.TimeSinceStart - startTime));
        if (text3D)
        {
            if (timerText3D.Alive()) timerText3D.Text = text;
        }
        else if (timerText.Alive()) timerText.Text = text;
    }

    /// Whole minutes without padding, then the seconds of the minute with two decimals.
    public static string Format(float elapsedSeconds)
    {
        var minutes = (int)elapsedSeconds / 60;
        var seconds = elapsedSeconds % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("F2", CultureInfo.InvariantCulture);
    }
}
