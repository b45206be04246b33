/*
 * Runs GameLog against a real temporary folder. One test floods the log and compares what stays in
 * memory with what reached the file; the other makes the file impossible to create and checks that
 * logging carries on. xUnit builds a new instance for each test case, so every case gets its own
 * folder, which Dispose deletes with its contents.
 */
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Logging;

public sealed class GameLogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_line_logged_every_step_keeps_memory_bounded_while_the_file_keeps_every_line()
    {
        // Twice the memory limit and a bit more, so early lines must have been dropped from memory
        // by the end.
        var total = GameLog.MemoryLines * 2 + 7;
        using (var log = new GameLog(toConsole: false))
        {
            log.WriteTo(_dir);
            for (var i = 0; i < total; i++) log.Info($"line {i}");
            // The lower bound allows old lines to be dropped in bulk, as long as half the limit
            // remains.
            Assert.InRange(log.Lines.Count, GameLog.MemoryLines / 2, GameLog.MemoryLines);
            Assert.Equal($"line {total - 1}", log.Lines[^1].Text);
            Assert.True(log.Contains($"line {total - 1}"));
        }
        // Read after the using block has disposed the log, so no line can still be waiting in a
        // buffer.
        var file = File.ReadAllLines(Path.Combine(_dir, GameLog.FileName));
        Assert.Equal(total, file.Length);
        Assert.Equal("line 0", file[0]);
    }

    [Theory]
    [InlineData("a file where the folder goes")]
    [InlineData("a folder where the log file goes")]
    [InlineData("a folder under /proc")]
    public void A_log_file_that_cannot_be_made_costs_one_error_line_and_the_log_goes_on(string fault)
    {
        var folder = fault switch
        {
            "a file where the folder goes" => Path.Combine(_dir, "data"),
            "a folder under /proc" => "/proc/tovasko-log-test",
            _ => _dir,
        };
        if (fault == "a file where the folder goes") File.WriteAllText(folder, "not a folder");
        if (fault == "a folder where the log file goes") Directory.CreateDirectory(Path.Combine(_dir, GameLog.FileName));

        using var log = new GameLog(toConsole: false);
        log.Info("before");
        log.WriteTo(folder);
        log.Info("after");
        log.Error("an error after");

        // The error text goes on with details that differ by fault, so it is cut to its fixed
        // start. Comparing the whole sequence also shows that later lines add no second error.
        Assert.Equal(["before", "Could not write the log file", "after", "an error after"],
            log.Lines.Select(l => l.Text.StartsWith("Could not write the log file", StringComparison.Ordinal) ? "Could not write the log file" : l.Text));
        Assert.Equal(LogKind.Error, log.Lines[1].Kind);
    }
}
