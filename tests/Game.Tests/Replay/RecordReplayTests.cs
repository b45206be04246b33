/*
 * Records runs of the shipped game, plays the recordings back and compares where both ended. Some
 * tests go through Run, which starts the app headless with command-line options and returns its
 * JSON report; others drive a ShippedGame directly to press keys or to start recording mid-run.
 * Both runs of a pair must cover the same number of frames, and the recording must be closed
 * before it is read. All files go to a temporary folder that Dispose removes.
 */
using System.Numerics;
using System.Text.Json;
using Tovasko.App;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Input;

namespace Tovasko.Game.Tests.Replay;

/// A run recorded with `--record` (or a recorder on the input) and played back with `--input`
/// ends where the run ended.
public sealed class RecordReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-replay-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has passed; the folder is then
        // left behind.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The name gives the run its own report and data folder: "live" writes live.json and uses the
    /// folder live. Use a different name for each run in a test, or the second would start from the
    /// data of the first.
    /// </summary>
    JsonElement Run(string name, params string[] args)
    {
        var report = Path.Combine(_dir, name + ".json");
        var data = Path.Combine(_dir, name);
        // Anything but exit code 0 fails here, before the report is read.
        Assert.Equal(0, Program.Run(AppOptions.Parse([.. args, "--headless", "--data-dir", data, "--report", report])));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Theory]
    [InlineData("level1-complete.txt", "2", 2360)]     // the lift reached: the next level loaded
    [InlineData("level1-complete.txt", "2", 1500)]     // mid-level, the player in the middle of it
    [InlineData("level1-death.txt", "2", 900)]
    public void A_recorded_run_replays_from_the_file_alone_to_the_same_report(string script, string scene, int frames)
    {
        var recording = Path.Combine(_dir, "run.txt");
        var live = Run("live", "--scene", scene, "--frames", frames.ToString(), "--input", Tovasko.Game.Tests.Player.LevelOneRun.Script(script), "--record", recording);
        // No scene and no seed: the recording's header names them.
        var replay = Run("replay", "--frames", frames.ToString(), "--input", recording);

        Assert.Equal(live.GetProperty("sceneIndex").GetInt32(), replay.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(live.GetProperty("sceneName").GetString(), replay.GetProperty("sceneName").GetString());
        Assert.Equal(frames, replay.GetProperty("frames").GetInt32());
        // Compared as JSON text, so one differing setting is enough to fail.
        Assert.Equal(live.GetProperty("settings").ToString(), replay.GetProperty("settings").ToString());
        Assert.Equal(live.GetProperty("levelTime").ToString(), replay.GetProperty("levelTime").ToString());
        var (a, b) = (live.GetProperty("player"), replay.GetProperty("player"));
        // The report need not hold a player object. Both runs must agree on that first, and only
        // then are position and health compared.
        Assert.Equal(a.ValueKind, b.ValueKind);
        if (a.ValueKind == JsonValueKind.Object)
        {
            Assert.Equal(a.GetProperty("x").GetDouble(), b.GetProperty("x").GetDouble(), 1e-4);
            Assert.Equal(a.GetProperty("y").GetDouble(), b.GetProperty("y").GetDouble(), 1e-4);
            Assert.Equal(a.GetProperty("health").GetInt32(), b.GetProperty("health").GetInt32());
        }
    }

    [Fact]
    public void The_report_carries_the_running_level_time()
    {
        var report = Run("time", "--scene", "2", "--frames", "1000", "--input", Tovasko.Game.Tests.Player.LevelOneRun.Script("level1-complete.txt"));
        var time = report.GetProperty("levelTime");

        Assert.Equal(2, time.GetProperty("level").GetInt32());
        Assert.True(time.GetProperty("running").GetBoolean());
        var seconds = time.GetProperty("seconds").GetDouble();
        // Game time from the end of the title card: within the run's game time, less than its frames.
        Assert.InRange(seconds, 5, report.GetProperty("gameTime").GetDouble());
        // At 60 frames a second 1000 frames last about 16.67 s, so the timer must show less than
        // 15.67 s: it began at least a second into the run.
        Assert.True(seconds < 1000 / 60.0 - 1);
        Assert.Equal(Tovasko.Game.Core.Timer.Format((float)seconds), time.GetProperty("text").GetString());
    }

    /// <summary>
    /// Each useful line of the journey file is a key name and a wait in seconds, such as "K 0.5".
    /// Text after # is cut off and lines without exactly two words are skipped. The invariant
    /// culture keeps the decimal point working on every machine.
    /// </summary>
    [Fact]
    public void Menus_driven_by_keys_and_pointer_and_a_key_chosen_for_a_control_replay_the_same()
    {
        // The keyboard journey: menus by key, a new Jump key captured on the options screen, a jump with it.
        var keys = File.ReadLines(Tovasko.Game.Tests.Player.LevelOneRun.Script("keyboard-journey.txt"))
            .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.Length == 2)
            .Select(w => (Key: Enum.Parse<Key>(w[0]), Wait: float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        var file = Path.Combine(_dir, "journey.txt");
        int frames;
        Vector3 end;
        // Only the frame count and the end position leave this block; the live game is disposed
        // before the replay is created.
        using (var live = new ShippedGame())
        {
            var recording = new InputRecording(file, 0, AppOptions.GameVersion, 0, "Entry", 1);
            // Attached before the pointer is placed and the scene loads, so that the recording
            // holds the placing too; the text is checked for it below.
            live.Engine.Input.Recorder = recording;
            live.Engine.Input.PointerPlace(new Vector2(640, 700));
            live.Load(0);
            // The first key has to meet the menu with its focus on "Close"; sent earlier, the keys
            // could land on something else.
            Assert.True(live.StepUntil(() => live.Engine.Input.Focus.Focused?.SceneObject.Name == "Close", 900));
            foreach (var (key, wait) in keys)
            {
                // The key is down for exactly one frame, and the wait starts after its release.
                live.Engine.Input.KeyDown(key);
                live.Step();
                live.Engine.Input.KeyUp(key);
                live.StepSeconds(wait);
            }
            // The journey ends on the pointer, and the replay's last check expects the focus mark
            // to be hidden again.
            live.Engine.Input.PointerMove(new Vector2(600, 300));
            live.Step(5);
            // Closes the recording before its file is read below.
            recording.Dispose();
            frames = live.Engine.Time.FrameCount;
            end = live.Engine.FindFirst<PlayerController>()!.Transform.Position;
            Assert.Equal([Key.K], live.Engine.Input.Map.KeysOf("Jump"));
        }

        var text = File.ReadAllText(file);
        Assert.Contains(" key K", text);
        Assert.Contains(" place 640 700", text);
        using var replay = new ShippedGame().WithScript(text).Load(0);
        // Only the recorded text drives this game, for as many frames as the live one counted.
        // Fewer or more would compare positions at different moments.
        replay.Step(frames);

        Assert.Equal(2, replay.Engine.Scenes.CurrentIndex);
        Assert.Equal([Key.K], replay.Engine.Input.Map.KeysOf("Jump"));
        Assert.True(replay.Engine.PlayerOptions.Fullscreen);
        var at = replay.Engine.FindFirst<PlayerController>()!.Transform.Position;
        Assert.Equal(end.X, at.X, 1e-4);
        Assert.Equal(end.Y, at.Y, 1e-4);
        Assert.False(replay.Engine.Input.Focus.Visible);
    }

    [Fact]
    public void A_recording_started_mid_run_restarts_the_scene_and_replays_from_its_start()
    {
        // What F9 does in the window: mid-level, between two frames.
        var data = Path.Combine(_dir, "f9");
        // The script supplies the input while the recorder listens, so the recording is made from
        // scripted play and not from a still player.
        using var live = new ShippedGame(dataDirectory: data).WithScript(File.ReadAllText(Tovasko.Game.Tests.Player.LevelOneRun.Script("level1-complete.txt")));
        live.Load(2);
        // Far enough into the level that the check on X after the restart means something.
        live.Step(700);
        var recorder = new RunRecorder(live.Engine);
        Assert.True(recorder.StartInDataFolder());
        Assert.True(live.Engine.FindFirst<PlayerController>()!.Transform.Position.X < 4);   // back at the start
        live.Step(900);
        // Stopped before the file is looked up and replayed. The position is read with no step in
        // between, so it belongs to the 900th recorded frame.
        recorder.Stop();
        var end = live.Engine.FindFirst<PlayerController>()!.Transform.Position;

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "recordings")));
        Assert.StartsWith("Level1-", Path.GetFileName(file));
        // No scene is given, so the replay has to take it from the recording; the frame count
        // matches the 900 steps above.
        var replay = Run("f9-replay", "--frames", "900", "--input", file);
        Assert.Equal(2, replay.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(end.X, replay.GetProperty("player").GetProperty("x").GetDouble(), 1e-4);
        Assert.Equal(end.Y, replay.GetProperty("player").GetProperty("y").GetDouble(), 1e-4);
    }

    [Fact]
    public void A_recording_from_another_version_plays_with_a_warning_in_the_log()
    {
        var script = Path.Combine(_dir, "old.txt");
        // A recording written by hand: three header lines, then one input line. The scene index
        // expected below can only come from the header, as the command line names none.
        File.WriteAllText(script, "# version: 0.0.1\n# scene: 2 Level1\n# seed: 5\n10 press Right\n");
        var report = Run("old", "--frames", "30", "--input", script);

        Assert.Equal(2, report.GetProperty("sceneIndex").GetInt32());
        // The log lies in the run's own data folder. Run has already required exit code 0, so the
        // other version brings a warning and does not stop the replay.
        var log = File.ReadAllText(Path.Combine(_dir, "old", "log.txt"));
        Assert.Contains($"recorded with version 0.0.1, replayed with {AppOptions.GameVersion}", log);
    }
}
