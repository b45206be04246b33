using System.Text.Json;
using Tovasko.App;

namespace Tovasko.Runtime.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_exits_0_and_reports_scene_frames_time_and_settings()
    {
        var report = Path.Combine(_dir, "report.json");
        var code = Program.Main(["--headless", "--frames", "120", "--data-dir", _dir, "--report", report]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("settings").ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_long_headless_run_reports_allocation_per_frame()
    {
        var report = Path.Combine(_dir, "report.json");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "360", "--data-dir", _dir, "--report", report]));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("allocatedBytesPerFrame").ValueKind);
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "Unknown option '--frobnicate'.")]
    [InlineData(new[] { "--frames", "many" }, "--frames takes a whole number, not 'many'.")]
    [InlineData(new[] { "--scene" }, "--scene needs a value.")]
    [InlineData(new[] { "--screenshot", "a.png@x" }, "--screenshot wants FILE or FILE@FRAME, not 'a.png@x'.")]
    public void Bad_options_are_named_in_a_clear_message(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Screenshot_takes_an_optional_frame()
    {
        var o = AppOptions.Parse(["--screenshot", "shots/out.png@60", "--scene", "CoronaMenu"]);
        Assert.Equal(("shots/out.png", 60), (o.ScreenshotFile, o.ScreenshotFrame));
        Assert.Equal("CoronaMenu", o.Scene?.Name);
        Assert.Null(AppOptions.Parse(["--screenshot", "x.png"]).ScreenshotFrame);
    }

    [Fact]
    public void An_unknown_start_scene_exits_non_zero()
    {
        Assert.NotEqual(0, Program.Main(["--headless", "--frames", "5", "--data-dir", _dir, "--scene", "NoSuchScene"]));
    }

    [Theory]
    [InlineData("--help", "Usage: TovaskoAdventure [options]")]
    [InlineData("--version", "Tovasko Adventure 0.9.0")]
    public void Help_and_version_print_to_standard_output_and_exit_0(string option, string firstLine)
    {
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main([option]);
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.Equal(0, code);
        Assert.Equal(firstLine, output.ToString().Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_as_log_prev()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dir]));
        File.AppendAllText(Path.Combine(_dir, "log.txt"), "the first run\n");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dir]));

        Assert.EndsWith("the first run\n", File.ReadAllText(Path.Combine(_dir, "log.prev.txt")));
        Assert.DoesNotContain("the first run", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }
}
