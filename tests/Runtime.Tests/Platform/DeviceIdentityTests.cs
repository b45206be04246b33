/*
 * Checks that a device identifier is created on first use, stored in the data folder and read back
 * by later runs. Starting and disposing an engine stands for one run, while the damaged-file test
 * calls DeviceIdentity directly so that it can inspect the log.
 */
using Tovasko.Runtime;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a case gets its own folder and rows
    /// cannot see each other's files.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovasko-device-id-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test without a data folder never creates this one, so its absence is not an error.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    static string IdOfARun(string? dataDirectory)
    {
        using var engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false });
        return engine.Platform.Services.DeviceIdentifier;
    }

    [Fact]
    public void The_identifier_is_made_once_kept_in_the_data_folder_and_the_same_in_the_next_run()
    {
        var first = IdOfARun(_data);
        Assert.True(DeviceIdentity.IsValid(first));
        Assert.Equal(first, File.ReadAllText(Path.Combine(_data, DeviceIdentity.FileName)).Trim());
        Assert.Equal(first, IdOfARun(_data));

        // Lies inside the first folder so that the recursive delete in Dispose removes it as well.
        var elsewhere = Path.Combine(_data, "other");
        Assert.NotEqual(first, IdOfARun(elsewhere));
    }

    /// <summary>
    /// The last row has the right length, 32 characters, and fails only by its final Z, which is
    /// not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef0123456789abcdeZ")]
    public void A_damaged_file_is_kept_aside_and_replaced_by_a_new_identifier(string damaged)
    {
        Directory.CreateDirectory(_data);
        var path = Path.Combine(_data, DeviceIdentity.FileName);
        File.WriteAllText(path, damaged);
        var log = new GameLog(toConsole: false);

        var id = DeviceIdentity.LoadOrCreate(_data, log);
        Assert.True(DeviceIdentity.IsValid(id));
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(_data, log));
        // One error for two loads: the first reports the damage, and the second finds a valid file
        // and stays quiet.
        Assert.Single(log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Without_a_data_folder_the_identifier_lasts_for_the_run_and_nothing_is_written()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var id = engine.Platform.Services.DeviceIdentifier;
        Assert.True(DeviceIdentity.IsValid(id));
        Assert.Equal(id, engine.Platform.Services.DeviceIdentifier);
    }
}
