/*
 * Covers input scripts, the text files in which each event line gives a frame number, a verb and
 * its arguments. Parse turns the text into steps and a header, and a parsed script is added to the
 * engine's input as a source that plays each step on its frame. InputRecording writes the same
 * format, which is tested by loading a recording back. The last two tests go through HeadlessRun,
 * which has to read the script before the first frame and refuse a broken one.
 */
using System.Numerics;
using Tovasko.App;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Tests.UI;

namespace Tovasko.Runtime.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void ScriptDrivesControlsAndPointerOnTheirFrames()
    {
        using var stage = new UiStage();
        var events = new List<string>();
        // FrameCount has already moved on when the button handlers run: in frame 2 it reads 3, so
        // one is taken off to match the script's numbers.
        int Frame() => stage.Engine.Time.FrameCount - 1;
        var (right, _) = stage.Button("Right", new Vector2(1180, 620), control: "Right");
        right.Pressed += () => events.Add($"{Frame()} right down");
        right.Released += () => events.Add($"{Frame()} right up");
        var (jump, _) = stage.Button("Jump", new Vector2(1180, 400), control: "Jump");
        jump.Pressed += () => events.Add($"{Frame()} jump down");
        jump.Released += () => events.Add($"{Frame()} jump up");
        var (play, _) = stage.Button("Play", new Vector2(640, 360));
        play.Clicked += () => events.Add($"{Frame()} play click");

        // The text also tests leniency: an indented line, a comment after an event, and the event
        // of frame 6 written before that of frame 5. Events play by frame number, not by their
        // order in the file.
        stage.Engine.Input.AddSource(InputScript.Parse("walk.txt", """
            # walk right, jump on the way, then press play
            2 press Right
              6 tap Jump   # both in one frame
            5 release Right
            8 click 640 360
            """));
        // Ten steps run frames 0 to 9, enough to reach the click on frame 8.
        stage.Step(10);

        Assert.Equal(["2 right down", "5 right up", "6 jump down", "6 jump up", "8 play click"], events);
    }

    [Theory]
    [InlineData("10 press Right\nten tap Jump\n", 2, "starts with its frame number")]
    [InlineData("10 press Right\n\n# fine\n12 hop Jump\n", 4, "unknown event 'hop'")]
    [InlineData("3 press Jmup\n", 1, "no control named 'Jmup'")]
    [InlineData("3 press\n", 1, "takes one control name")]
    [InlineData("3 click 640\n", 1, "takes x and y")]
    [InlineData("3 click 640 abc\n", 1, "y must be a number")]
    [InlineData("-1 tap Jump\n", 1, "starts with its frame number")]
    [InlineData("7\n", 1, "needs an event")]
    [InlineData("7 key Nope\n", 1, "takes one key name")]
    [InlineData("7 place 3\n", 1, "takes x and y")]
    public void MalformedLineNamesItsLine(string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => InputScript.Parse("bad.txt", text));
        Assert.StartsWith($"bad.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A scene value may start with a build index: "2 Level1" gives index 2 and name Level1, while
    /// "CoronaMenu" gives a name alone. A seed that is no number and an unknown header name are
    /// ignored without an error.
    /// </summary>
    [Theory]
    [InlineData("# version: 1.2.0\n# scene: 2 Level1\n# seed: 7\n3 tap Jump\n", "1.2.0", 2, "Level1", 7)]
    [InlineData("# scene: CoronaMenu\n3 tap Jump\n", null, null, "CoronaMenu", null)]
    [InlineData("3 tap Jump\n# seed: 9\n", null, null, null, null)]            // only comments before the first event count
    [InlineData("# seed: many\n# a comment: with a colon\n", null, null, null, null)]
    public void A_recordings_header_names_version_scene_and_seed(string text, string? version, int? index, string? name, int? seed)
    {
        // The constructor takes the name before the index, the other way round from this test's
        // parameters. Headers compare by value.
        Assert.Equal(new InputScript.ScriptHeader(version, name, index, seed), InputScript.Parse("rec.txt", text).Header);
    }

    [Fact]
    public void A_recording_written_while_playing_plays_back_the_same_events()
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-rec-").FullName;
        try
        {
            var file = Path.Combine(dir, "rec.txt");
            // The recording is disposed at the end of this block, before Load opens the file.
            using (var recording = new InputRecording(file, 0, "1.0", 3, "Stage", 5))
            {
                recording.Control(2, "Right", true);
                recording.Control(5, "Right", false);
                recording.Control(6, "Jump", true);
                recording.Control(6, "Jump", false);                    // one frame: a tap
                recording.Pointer(7, InputScript.Verb.Place, new Vector2(10, 20));
                recording.Pointer(8, InputScript.Verb.Down, new Vector2(640.25f, 360));
                recording.Pointer(8, InputScript.Verb.Up, new Vector2(640.25f, 360));   // a click
                // This press and release fall on different frames and places, so they must stay
                // two steps and not become a click.
                recording.Pointer(9, InputScript.Verb.Down, new Vector2(1, 2));
                recording.Pointer(10, InputScript.Verb.Up, new Vector2(3, 4));
                recording.KeyCaptured(11, Key.K);
            }
            var script = InputScript.Load(file);

            Assert.Equal(new InputScript.ScriptHeader("1.0", "Stage", 3, 5), script.Header);
            // Ten recorded calls come back as eight steps, since the tap and the click each fold a
            // pair from one frame into one. Invariant formatting keeps 640.25 written with a point
            // under any culture, and a step without a control prints its position.
            Assert.Equal(
                ["2 Press Right", "5 Release Right", "6 Tap Jump", "7 Place 10,20", "8 Click 640.25,360", "9 Down 1,2", "10 Up 3,4", "11 Key K"],
                script.Steps.Select(s => FormattableString.Invariant($"{s.Frame} {s.Verb} {(s.Control ?? FormattableString.Invariant($"{s.Position.X},{s.Position.Y}"))}")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunStopsBeforeTheFirstFrameOnABrokenScript()
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-script-").FullName;
        try
        {
            var path = Path.Combine(dir, "bad.txt");
            File.WriteAllText(path, "1 tap Jump\n2 jump\n");
            using var engine = new Engine(HeadlessHost.ForTests());
            // The only scene has index 0, which is the one the run is told to start.
            engine.Scenes.BuildList = new BuildList().Add(0, "Stage", e => e.CreateObject("Stage"));
            var code = HeadlessRun.Run(engine, new AppOptions { Headless = true, Frames = 5, InputFile = path }, new IndexOrName(0, null));

            Assert.NotEqual(0, code);
            Assert.Equal(0, engine.Time.FrameCount);
            Assert.Contains(engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith($"{path}:2: "));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunPlaysTheScript()
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-script-").FullName;
        try
        {
            var path = Path.Combine(dir, "walk.txt");
            // Nothing releases the control, so it is still held after frames 0 to 2 have run.
            File.WriteAllText(path, "1 press Right\n");
            using var engine = new Engine(HeadlessHost.ForTests());
            engine.Scenes.BuildList = new BuildList().Add(0, "Stage", e => e.CreateObject("Stage"));
            Assert.Equal(0, HeadlessRun.Run(engine, new AppOptions { Headless = true, Frames = 3, InputFile = path }, new IndexOrName(0, null)));
            Assert.True(engine.Input.IsHeld("Right"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
