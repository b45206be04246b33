/*
 * Checks that GameLog drops old lines from memory while its file keeps them all, using a temporary
 * directory that is deleted after the test.
 */
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

public sealed class GameLogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_line_logged_every_step_keeps_memory_bounded_while_the_file_keeps_every_line()
    {
        // More than twice the memory limit, so keeping every line in memory would break the range
        // check.
        var total = GameLog.MemoryLines * 2 + 7;
        using (var log = new GameLog(toConsole: false))
        {
            log.WriteTo(_dir);
            for (var i = 0; i < total; i++) log.Info($"line {i}");
            Assert.InRange(log.Lines.Count, GameLog.MemoryLines / 2, GameLog.MemoryLines);
            Assert.Equal($"line {total - 1}", log.Lines[^1].Text);
            Assert.True(log.Contains($"line {total - 1}"));
        }
        // Read after the log is disposed, so the count does not depend on when lines are flushed.
        var file = File.ReadAllLines(Path.Combine(_dir, GameLog.FileName));
        Assert.Equal(total, file.Length);
        Assert.Equal("line 0", file[0]);
    }
}
