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
        int Frame() => stage.Engine.Time.FrameCount - 1;
        var (right, _) = stage.Button("Right", new Vector2(1180, 620), control: "Right");
        right.Pressed += () => events.Add($"{Frame()} right down");
        right.Released += () => events.Add($"{Frame()} right up");
        var (jump, _) = stage.Button("Jump", new Vector2(1180, 400), control: "Jump");
        jump.Pressed += () => events.Add($"{Frame()} jump down");
        jump.Released += () => events.Add($"{Frame()} jump up");
        var (play, _) = stage.Button("Play", new Vector2(640, 360));
        play.Clicked += () => events.Add($"{Frame()} play click");

        stage.Engine.Input.AddSource(InputScript.Parse("walk.txt", """
            # walk right, jump on the way, then press play
            2 press Right
              6 tap Jump   # both in one frame
            5 release Right
            8 click 640 360
            """));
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
    public void MalformedLineNamesItsLine(string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => InputScript.Parse("bad.txt", text));
        Assert.StartsWith($"bad.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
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
