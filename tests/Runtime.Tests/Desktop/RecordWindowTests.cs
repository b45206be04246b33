/*
 * Records a run made with key presses in a virtual X display, replays the recording headless, and
 * compares where the two runs end. A shell driver starts the game, presses F9, waits for the level
 * to restart, and then runs and jumps until the frame limit closes the game. The recording's own
 * end line says how many frames the replay must run. The replay happens inside the test process
 * through Program.Run, and both runs write a JSON report that the last assertions compare.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovasko.App;
using Tovasko.Runtime.Tests.UI;

namespace Tovasko.Runtime.Tests.Desktop;

/// F9 in a real window with real X key events: a recording of level 1 into the data folder,
/// which a headless replay of the file alone ends where the window's run ended.
// Timed key presses against a real window: after the other tests, one at a time.
[Collection(RunsAlone.Name)]
public sealed class RecordWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-rec-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DeviceWindowFact]
    public void F9_records_the_run_in_the_data_folder_and_the_file_replays_it()
    {
        var live = Path.Combine(_dir, "live.json");
        var driver = Path.Combine(_dir, "drive.sh");
        // A plain raw string, so every $ belongs to the shell. The driver waits for a second
        // "Level Start: 1" because the first comes from the normal start; keys sent before the
        // restart would not move the recorded player.
        File.WriteAllText(driver, """
            # 1500 frames (25 s at 60 fps) leave room for xdotool on a loaded machine.
            "$DOTNET" "$GAME" --scene Level1 --data-dir "$DIR/data" --frames 1500 --report "$REPORT" > "$DIR/live.out" 2>&1 &
            game=$!
            timeout 60 xdotool search --sync --onlyvisible --name "Tovasko Adventure" > /dev/null
            for i in $(seq 1 120); do grep -q "Game Manager Instance Created" "$DIR/live.out" && break; sleep 0.5; done
            xdotool search --name "Tovasko Adventure" windowactivate --sync > /dev/null 2>&1
            sleep 1
            xdotool key F9
            # The recording restarts the level (a loaded machine takes a while): wait for that,
            # then past the title card, then run right and jump on the way.
            for i in $(seq 1 80); do [ "$(grep -c "Level Start: 1" "$DIR/live.out")" -ge 2 ] && break; sleep 0.25; done
            sleep 6
            xdotool keydown d; sleep 1; xdotool key space; sleep 2; xdotool keyup d
            wait $game
            """);
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x720x24", "sh", driver })
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET"] = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        info.Environment["GAME"] = Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll");
        info.Environment["DIR"] = _dir;
        info.Environment["REPORT"] = live;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // On a timeout the whole tree is killed, since the shell, the X server and the game are
        // children that would outlive xvfb-run. The second wait lets the process finish before its
        // files are read.
        if (!p.WaitForExit(180_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        var log = File.Exists(Path.Combine(_dir, "live.out")) ? File.ReadAllText(Path.Combine(_dir, "live.out")) : "";
        string Logs() => $"{output.Result}{errors.Result}\n{log}";

        Assert.True(File.Exists(live), $"no report from the window:\n{Logs()}");
        var recordings = Path.Combine(_dir, "data", "recordings");
        Assert.True(Directory.Exists(recordings), $"no recordings folder:\n{Logs()}");
        // One F9 press must leave exactly one recording; Single also fails if there are several.
        var file = Assert.Single(Directory.GetFiles(recordings, "Level1-*.txt"));
        var text = File.ReadAllText(file);
        Assert.Contains("press Right", text);
        // Either word is accepted for the jump, as xdotool presses and releases the key in quick
        // succession, while Right is held for three seconds and has to be a press.
        Assert.Matches(@"\d+ (tap|press) Jump", text);
        // The replay has to stop on the recording's last frame, or the player would be compared at
        // different moments. Without an end line the group is empty and int.Parse throws, which
        // fails the test.
        var frames = int.Parse(Regex.Match(text, @"# end: (\d+) frames").Groups[1].Value);

        var replayed = Path.Combine(_dir, "replay.json");
        // The replay gets its own data folder, so nothing the window's run saved can help it: the
        // recording alone has to carry the run.
        Assert.Equal(0, Program.Run(AppOptions.Parse(["--headless", "--frames", frames.ToString(), "--input", file, "--data-dir", Path.Combine(_dir, "replay"), "--report", replayed])));
        using var a = JsonDocument.Parse(File.ReadAllText(live));
        using var b = JsonDocument.Parse(File.ReadAllText(replayed));
        var (pa, pb) = (a.RootElement.GetProperty("player"), b.RootElement.GetProperty("player"));
        // Two players that never left the start would also match, so the run must first be shown
        // to have gone somewhere.
        Assert.True(pa.GetProperty("x").GetDouble() > 5, $"the player did not run: {pa}\n{Logs()}");
        Assert.Equal(pa.GetProperty("x").GetDouble(), pb.GetProperty("x").GetDouble(), 1e-4);
        Assert.Equal(pa.GetProperty("y").GetDouble(), pb.GetProperty("y").GetDouble(), 1e-4);
        Assert.Equal(a.RootElement.GetProperty("sceneIndex").GetInt32(), b.RootElement.GetProperty("sceneIndex").GetInt32());
    }
}
