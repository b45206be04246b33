/*
 * Checks that buttons in the real game window take their pressed tint, once through an input
 * script and once through synthetic mouse and keyboard events sent by xdotool. Both tests hold the
 * view button and Jump down without releasing them, take a screenshot during the hold and compare
 * the showcase's button probes with the tinted colours. A third test checks that a malformed
 * script ends the run with an error. The device test starts its own X server instead of using
 * WindowRun.Game, because xdotool has to run beside the game on the same display.
 */
using System.Diagnostics;
using Tovasko.App;
using Tovasko.Runtime.Tests.Desktop;

namespace Tovasko.Runtime.Tests.Desktop;

/// The UI drawn in a real window, driven by an input script.
public sealed class UiWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-ui-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Multiplies the probe's untinted colour by the button tint before converting to bytes, which
    /// gives the colour a pressed button should show. Alpha is dropped because the screenshot
    /// checks compare only red, green and blue.
    /// </summary>
    static (byte R, byte G, byte B) Expected(Color color, Color tint)
    {
        var (r, g, b, _) = (color * tint).ToBytes();
        return (r, g, b);
    }

    [WindowFact]
    public void ScriptedPressesShowOnTheButtonsTheyHold()
    {
        var script = Path.Combine(_dir, "hold.txt");
        // Both events start on frame 5 and nothing releases them, so the buttons are still held
        // when frame 20 is captured.
        File.WriteAllText(script, "5 press Jump      # the named control\n5 down 1246 34    # the pointer on the view button\n");
        var shot = Path.Combine(_dir, "held.png");
        var (code, output) = WindowRun.Game(["--scene", Showcase.Name, "--frames", "25", "--input", script, "--screenshot", shot + "@20", "--data-dir", _dir]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var image = Screenshot.Read(shot);
        // The tint comes from a newly made button, so the check follows the class default. It
        // holds only while the showcase buttons keep that default.
        var pressed = new Runtime.UI.Button().PressedColor;
        foreach (var (what, x, y, color) in Showcase.ButtonProbes)
        {
            var (r, g, b, _) = image.Rgba(x, y);
            var want = Expected(color, pressed);
            Assert.True(Math.Abs(r - want.R) <= 3 && Math.Abs(g - want.G) <= 3 && Math.Abs(b - want.B) <= 3,
                $"{what} at ({x}, {y}): want pressed {want}, got {(r, g, b)}");
        }
    }

    [DeviceWindowFact]
    public void RealMouseAndKeyboardPressTheButtons()
    {
        var shot = Path.Combine(_dir, "devices.png");
        var driver = Path.Combine(_dir, "drive.sh");
        // Hold the mouse on the view button and Space (Jump) until the run ends; the last frame shows them.
        File.WriteAllText(driver, """
            "$DOTNET" "$GAME" --scene "$SCENE" --frames 240 --screenshot "$SHOT" --data-dir "$DIR" &
            game=$!
            w=$(timeout 60 xdotool search --sync --onlyvisible --name "Tovasko Adventure" | head -1)
            sleep 0.5
            xdotool mousemove --window "$w" 1246 34 mousedown 1 keydown space
            wait $game
            """);
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x720x24", "sh", driver })
            info.ArgumentList.Add(a);
        // Reuses the dotnet host that runs the tests when there is one; under any other host
        // process it falls back to the dotnet found on PATH.
        info.Environment["DOTNET"] = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        info.Environment["GAME"] = Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll");
        info.Environment["SCENE"] = Showcase.Name;
        info.Environment["SHOT"] = shot;
        info.Environment["DIR"] = _dir;
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs, since a child that fills an unread pipe
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After 120 seconds the whole tree is killed, so that the game does not outlive the shell.
        // The second wait is needed because Kill does not wait for the exit, and ExitCode can be
        // read only after it.
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();

        // The screenshot decides whether the run worked; the exit code appears only in the
        // message.
        Assert.True(File.Exists(shot), $"no screenshot; exit {p.ExitCode}:\n{output.Result}{errors.Result}");
        var image = Screenshot.Read(shot);
        var pressed = new Runtime.UI.Button().PressedColor;
        foreach (var (what, x, y, color) in Showcase.ButtonProbes)
        {
            var (r, g, b, _) = image.Rgba(x, y);
            var want = Expected(color, pressed);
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

/// A window test that also drives the mouse and keyboard of a private X server with xdotool: it
/// starts that server with xvfb-run, so it needs xvfb-run as well as xdotool (on a desktop
/// without them it is skipped, like the other window tests without a display).
sealed class DeviceWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The general reason comes first. A Linux desktop with a display but no xvfb-run passes that
    /// check and is skipped by the second one.
    /// </summary>
    public DeviceWindowFactAttribute()
    {
        if (WindowRun.WhyNot is { } why) Skip = why;
        else if (!OperatingSystem.IsLinux() || !OnPath("xdotool") || !OnPath("xvfb-run"))
            Skip = "needs xvfb-run and xdotool to drive the mouse and keys of a private X server";
    }

    /// <summary>
    /// Empty PATH entries are dropped because combining one with the name would look in the current
    /// directory. An unset PATH finds nothing.
    /// </summary>
    static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
}
