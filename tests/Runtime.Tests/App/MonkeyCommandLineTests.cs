/*
 * Runs the game with random input through HostileContentTests.RunApp and checks the exit code, the
 * summary line and the numbers in the JSON report. A missing or unreadable seed must end in the
 * usage error code instead.
 */
using System.Text.Json;
using Tovasko.Runtime.Tests.Content;

namespace Tovasko.Runtime.Tests.App;

/// `--monkey SEED` on the command line: random input on the running scene, a summary line in
/// the log and a monkey section in the report.
public sealed class MonkeyCommandLineTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-monkey-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_report_counts_what_the_random_input_ran_into()
    {
        var report = Path.Combine(_dir, "report.json");
        var (code, output) = HostileContentTests.RunApp(["--headless", "--scene", "2", "--frames", "600", "--monkey", "5",
            "--data-dir", Path.Combine(_dir, "data"), "--report", report]);

        Assert.True(code == 0, output);
        Assert.Contains("Monkey 5: ", output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var monkey = doc.RootElement.GetProperty("monkey");
        Assert.Equal(5, monkey.GetProperty("seed").GetInt32());
        // Compared with the report's own frame count and not with 600, so the two must agree even
        // if the random input ends the run early.
        Assert.Equal(doc.RootElement.GetProperty("frames").GetInt64(), monkey.GetProperty("frames").GetInt64());
        Assert.Equal(0, monkey.GetProperty("exceptions").GetInt32());
        Assert.True(monkey.GetProperty("sceneLoads").GetInt32() >= 1);
        Assert.True(monkey.GetProperty("peakHeapBytes").GetInt64() > 0);
    }

    [Theory]
    [InlineData("--monkey")]
    [InlineData("--monkey", "many")]
    public void A_monkey_without_a_seed_is_a_usage_error(params string[] args)
    {
        // The row's arguments go last, so a bare --monkey has nothing after it that could be taken
        // for its seed.
        var (code, output) = HostileContentTests.RunApp(["--headless", "--frames", "1", .. args]);
        Assert.Equal(2, code);
        Assert.Contains("--monkey", output);
        Assert.DoesNotContain("   at ", output);
    }
}
