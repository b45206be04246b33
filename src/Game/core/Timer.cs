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
    /// Rounded to hundredths once, before the split, so 59.996 s reads 1:0.00 and never 0:60.00.
    public static string Format(float elapsedSeconds)
    {
        var hundredths = (long)Math.Round((double)elapsedSeconds * 100, MidpointRounding.AwayFromZero);
        var minutes = hundredths / 6000;
        var seconds = hundredths % 6000 / 100.0;
        // One string, formatted in place by the numbers themselves: the HUD asks for it every frame.
        Span<char> text = stackalloc char[48];
        minutes.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        text[length++] = ':';
        seconds.TryFormat(text[length..], out var more, "F2", CultureInfo.InvariantCulture);
        return new string(text[..(length + more)]);
    }
}
