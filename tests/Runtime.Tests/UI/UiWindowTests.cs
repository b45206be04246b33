/*
 * Runs the game with a script file and judges it from outside, by exit code, output text and a
 * screenshot. Scripts and images live in a temporary folder that is deleted after the test.
 */
using Tovasko.App;
using Tovasko.Runtime.Tests.Desktop;

namespace Tovasko.Runtime.Tests.UI;

/// The UI drawn in a real window, driven by an input script.
public sealed class UiWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so tests don't share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-ui-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (byte R, byte G, byte B) Expected(Color color, Color tint)
    {
        var (r, g, b, _) = (color * tint).ToBytes();
        return (r, g, b);
    }

    [WindowFact]
    public void ScriptedPressesShowOnTheButtonsTheyHold()
    {
        var script = Path.Combine(_dir, "hold.txt");
        // Neither press is released, so both buttons should still be held when the screenshot is
        // taken at 20.
        File.WriteAllText(script, "5 press Jump      # the named control\n5 down 1246 34    # the pointer on the view button\n");
        var shot = Path.Combine(_dir, "held.png");
        var (code, output) = WindowRun.Game(["--scene", Showcase.Name, "--frames", "25", "--input", script, "--screenshot", shot + "@20", "--data-dir", _dir]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var image = PngImage.Read(shot);
        // A fresh button supplies the default pressed tint, so the test follows a change of that
        // default.
        var pressed = new Runtime.UI.Button().PressedColor;
        foreach (var (what, x, y, color) in Showcase.ButtonProbes)
        {
            var (r, g, b, _) = image[x, y];
            var want = Expected(color, pressed);
            // Allows each channel to be off by 3, so small rounding differences in rendering pass.
            Assert.True(Math.Abs(r - want.R) <= 3 && Math.Abs(g - want.G) <= 3 && Math.Abs(b - want.B) <= 3,
                $"{what} at ({x}, {y}): want pressed {want}, got {(r, g, b)}");
        }
    }

    [WindowFact]
    public void WindowStopsOnABrokenScriptNamingItsLine()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "5 press Jump\n6 squash Jump\n");
        var (code, output) = WindowRun.Game(["--scene", Showcase.Name, "--frames", "5", "--input", script, "--data-dir", _dir]);

        Assert.NotEqual(0, code);
        Assert.Contains($"{script}:2: unknown event 'squash'", output);
    }
}
