using System.Globalization;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// Shows a smoothed frame rate in a text label.
public sealed class FPSMeter : Component
{
    const float Smoothing = 0.1f;          // share of each new frame in the average

    public bool showFpsMeter = true;
    public UIText? fpsMeter;
    float deltaTime;                       // smoothed frame seconds

    /// The smoothed frame time in seconds.
    public float SmoothedFrameSeconds => deltaTime;

    protected override void Update()
    {
        if (!fpsMeter.Alive()) return;
        var label = fpsMeter.SceneObject;
        if (label.ActiveSelf != showFpsMeter) label.SetActive(showFpsMeter);
        if (!showFpsMeter) return;

        // Real frame time: a paused game still draws frames, and the meter should say how fast.
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * Smoothing;
        fpsMeter.Text = Format(deltaTime);
    }

    /// The label for a smoothed frame time; before any time has passed there is no rate to show.
    public static string Format(float frameSeconds) =>
        frameSeconds > 0 && float.IsFinite(1 / frameSeconds)
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", 1 / frameSeconds)
            : "-- fps";
}
