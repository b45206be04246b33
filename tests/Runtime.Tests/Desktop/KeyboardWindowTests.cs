/*
 * Turns a key script into a shell driver, runs the game under a virtual X display, and judges the
 * run by the files it leaves behind. The driver starts the game twice on the same data folder: the
 * first run is played by key presses and ends through Quit, the second gets no keys and stops
 * after 60 frames. The test then reads the first run's report, the saved options and the second
 * run's output. Output of all processes is gathered so that a failed assertion can show it.
 */
using System.Diagnostics;
using System.Text.Json;
using Tovasko.Runtime.Tests.UI;

namespace Tovasko.Runtime.Tests.Desktop;

/// The whole game in a real window, played with real X key events only (xdotool), as a keyboard
/// player would: tests/scripts/keyboard-journey.txt from the rate prompt into level 1, a new
/// jump key and fullscreen in the options, a jump with the new key, then Quit from the pause
/// panel; a second start finds the key and fullscreen again.
// Timed key presses against a real window: after the other tests, one at a time.
[Collection(RunsAlone.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-keys-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Script key names that differ from the X key names xdotool expects; a name missing here is
    /// passed on unchanged.
    /// </summary>
    static readonly Dictionary<string, string> XKeys = new() { ["Enter"] = "Return", ["K"] = "k", ["Space"] = "space" };

    [DeviceWindowFact]
    public void A_keyboard_player_sets_a_jump_key_jumps_with_it_and_finds_it_again_after_a_restart()
    {
        var steps = new List<string>();
        foreach (var raw in File.ReadLines(Path.Combine(Content.ContentFixture.RepoRoot(), "tests", "scripts", "keyboard-journey.txt")))
        {
            // Text after # is dropped and blank lines are skipped. What is left is a key and a
            // pause in seconds, so "Enter 0.5" becomes "xdotool key Return; sleep 0.5".
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            steps.Add($"xdotool key {XKeys.GetValueOrDefault(parts[0], parts[0])}; sleep {parts[1]}");
        }
        var report = Path.Combine(_dir, "report.json");
        var again = Path.Combine(_dir, "again.json");
        var driver = Path.Combine(_dir, "drive.sh");
        // With two dollar signs only double braces are filled in by C#, so the shell's own $
        // variables pass through as written. They get their values from the environment set below.
        File.WriteAllText(driver, $$"""
            "$DOTNET" "$GAME" --data-dir "$DIR" --report "$REPORT" > "$DIR/first.out" 2>&1 &
            game=$!
            timeout 60 xdotool search --sync --onlyvisible --name "Tovasko Adventure" > /dev/null
            # The splash; the menu (its game manager says so in the log) opens under the rate prompt.
            for i in $(seq 1 120); do grep -q "Game Manager Instance Created" "$DIR/first.out" && break; sleep 0.5; done
            sleep 2
            {{string.Join("\n", steps)}}
            # From the pause panel: Levels, Quit.
            xdotool key Down; sleep 0.3; xdotool key Right; sleep 0.3; xdotool key Return
            wait $game
            "$DOTNET" "$GAME" --data-dir "$DIR" --frames 60 --report "$AGAIN" > "$DIR/again.out" 2>&1
            """);
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The display number starts at random between 100 and 899 and -a moves on if it is taken,
        // so runs side by side are unlikely to clash.
        foreach (var a in new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x720x24", "sh", driver })
            info.ArgumentList.Add(a);
        // Uses the dotnet that runs the tests if there is one, so the game gets the same runtime;
        // otherwise dotnet is looked up on the path.
        info.Environment["DOTNET"] = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        info.Environment["GAME"] = Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll");
        info.Environment["DIR"] = _dir;
        info.Environment["REPORT"] = report;
        info.Environment["AGAIN"] = again;
        using var p = Process.Start(info)!;
        // Both pipes are read while the process runs. If one filled up unread, the child would
        // block and the wait would run into its time limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        string Logs() => $"{output.Result}{errors.Result}\n{Read("first.out")}\n{Read("again.out")}";

        Assert.True(File.Exists(report), $"no report from the first run:\n{Logs()}");
        using var first = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(first.RootElement.GetProperty("sceneIndex").GetInt32() == 2, Logs());
        var player = first.RootElement.GetProperty("player");
        // Standing height is below 3.0, so the jump with the new key must still be under way where
        // the run stops.
        Assert.True(player.GetProperty("y").GetDouble() > 3.0, $"the player is not in the air: {player}\n{Logs()}");

        using var options = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "options.json")));
        Assert.Equal("K", options.RootElement.GetProperty("Keys").GetProperty("Jump")[0].GetString());
        Assert.True(options.RootElement.GetProperty("Fullscreen").GetBoolean());
        Assert.True(File.Exists(again), Logs());
        Assert.Contains("Window: fullscreen", Read("again.out"));
    }

    /// <summary>
    /// A missing file gives empty text, so building a failure message does not itself throw.
    /// </summary>
    string Read(string name) => File.Exists(Path.Combine(_dir, name)) ? File.ReadAllText(Path.Combine(_dir, name)) : "";
}
