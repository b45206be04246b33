/*
 * Calls the game's entry point and its option parser inside the test process, then checks exit
 * codes, printed text and the files a run leaves. Runs that play use the test's own temporary
 * folder as data folder, so settings and logs do not leak between tests. Exit codes tell the
 * outcomes apart: 0 for success, 2 for a mistake in the options, 3 for faulty content.
 */
using System.Text.Json;
using Tovasko.App;

namespace Tovasko.Runtime.Tests.App;

// Swaps the process's console to read what the app prints.
[Collection(RunsAlone.Name)]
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
        // Game time follows the frame count, not the clock: 120 frames at 60 a second give 2.0,
        // compared to three decimals.
        Assert.Equal(2.0, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("settings").ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void Audio_out_writes_the_run_s_music_effects_and_mix_for_every_frame_it_ran()
    {
        var audio = Path.Combine(_dir, "audio");
        Assert.Equal(0, Program.Main(["--headless", "--scene", "2", "--frames", "90", "--data-dir", _dir, "--audio-out", audio]));
        foreach (var name in new[] { "music.wav", "effects.wav", "mix.wav" })
        {
            var stem = Stem.Read(Path.Combine(audio, name));
            // Stem.Frames counts game frames, not samples: the 90 frames asked for are 1.5 seconds
            // of sound.
            Assert.Equal((22050, 90), (stem.SampleRate, stem.Frames));
        }
        // A silent file of the right length would pass the checks above; a level over the whole
        // run above 0.01 shows that something was really recorded.
        Assert.True(Stem.Read(Path.Combine(audio, "music.wav")).Rms(0, 90) > 0.01, "level 1 opens with its music");
    }

    [Fact]
    public void A_long_headless_run_reports_allocation_per_frame()
    {
        var report = Path.Combine(_dir, "report.json");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "360", "--data-dir", _dir, "--report", report]));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // Only the kind is checked, since the amount varies between runs; a null here would have
        // the kind Null and fail.
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("allocatedBytesPerFrame").ValueKind);
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "Unknown option '--frobnicate'.")]
    [InlineData(new[] { "--frames", "many" }, "--frames takes a whole number, not 'many'.")]
    [InlineData(new[] { "--fps", "fast" }, "--fps takes a whole number, not 'fast'.")]
    [InlineData(new[] { "--scene" }, "--scene needs a value.")]
    [InlineData(new[] { "--screenshot", "a.png@x" }, "--screenshot wants FILE or FILE@FRAME, not 'a.png@x'.")]
    public void Bad_options_are_named_in_a_clear_message(string[] args, string message)
    {
        // Parse alone is called, so no game starts, and the whole message must match, quotes and
        // full stop included.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Screenshot_takes_an_optional_frame()
    {
        var o = AppOptions.Parse(["--screenshot", "shots/out.png@60", "--scene", "CoronaMenu"]);
        // The text after the @ becomes the frame, so "shots/out.png@60" splits into the file and
        // 60. Without an @ the frame stays null rather than 0.
        Assert.Equal(("shots/out.png", 60), (o.ScreenshotFile, o.ScreenshotFrame));
        Assert.Equal("CoronaMenu", o.Scene?.Name);
        Assert.Null(AppOptions.Parse(["--screenshot", "x.png"]).ScreenshotFrame);
    }

    (int Code, string Errors) Main(params string[] args)
    {
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the earlier writer is kept and put back
        // even when the run throws.
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            // Tuple parts are evaluated left to right, so the text is read only after the run has
            // finished writing; swapping the two would return an empty string.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Theory]
    [InlineData("--scene", "999", "--scene: no scene 999 in the build list (scenes: 0 Entry, 1 LevelSelection, 2 Level1")]
    [InlineData("--scene", "-1", "--scene: no scene -1 in the build list")]
    [InlineData("--scene", "Nope", "--scene: no scene named 'Nope' in the build list")]
    [InlineData("--scene", "14", "--scene: no scene 14 in the build list")]           // a gap in the list
    [InlineData("--report", "/proc/no-such/report.json", "--report /proc/no-such/report.json: cannot write there")]
    [InlineData("--report", "{dir}", "--report {dir}: that is a folder; name a file.")]
    [InlineData("--data-dir", "", "--data-dir needs a folder, not an empty name.")]
    [InlineData("--content", "{dir}/no-content", "--content {dir}/no-content: there is no such folder.")]
    [InlineData("--audio-out", "/dev/null", "--audio-out /dev/null: that is a file; name a folder.")]
    [InlineData("--audio-out", "/proc/no-such/audio", "--audio-out /proc/no-such/audio: cannot write there")]
    public void Ordinary_mistakes_print_one_clear_line_and_exit_2(string option, string value, string message)
    {
        // Attribute arguments must be constants, while the folder is made anew for each test, so
        // the rows write {dir} and it is filled in here and in the expected message.
        value = value.Replace("{dir}", _dir);
        var args = new List<string> { "--headless", "--frames", "2", option, value };
        // The row that tests --data-dir brings its own value; a second one here would compete with
        // the empty name under test.
        if (option != "--data-dir") args.AddRange(["--data-dir", _dir]);
        var (code, errors) = Main([.. args]);

        Assert.Equal(2, code);
        var lines = errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may be printed. Rows give only its beginning, because the rest can hold
        // details such as the full scene list or the system's reason.
        Assert.Single(lines);
        Assert.StartsWith(message.Replace("{dir}", _dir), lines[0]);
        // Stack trace lines in .NET begin with this text, so its absence shows that the mistake
        // was reported and not thrown at the user.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void A_content_folder_without_a_build_list_lists_its_faults_and_starts_nothing()
    {
        var content = Directory.CreateDirectory(Path.Combine(_dir, "content")).FullName;
        var (code, errors) = Main("--headless", "--frames", "2", "--content", content, "--data-dir", _dir);

        Assert.Equal(3, code);
        // The comparison covers everything printed to the error stream, so one fault gives two
        // lines: the fault with its file, then the count.
        Assert.Equal([$"ERROR {Path.Combine(content, "build.yaml")}:0: the build list is missing", "The content has 1 fault; the game did not start (--check lists every fault)."],
            errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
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
        // Only the first line is compared, which lets the option list under the usage line grow
        // without touching this test.
        Assert.Equal(firstLine, output.ToString().Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_as_log_prev()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dir]));
        // Two short runs can log the same lines, so a marker is added to tell the first log from
        // the second.
        File.AppendAllText(Path.Combine(_dir, "log.txt"), "the first run\n");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dir]));

        // Ending with the marker shows that the second run moved the old log aside without adding
        // to it, and the next check that it began a fresh one.
        Assert.EndsWith("the first run\n", File.ReadAllText(Path.Combine(_dir, "log.prev.txt")));
        Assert.DoesNotContain("the first run", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }
}
