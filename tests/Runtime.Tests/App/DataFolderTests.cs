/*
 * Checks where the game keeps its data on each platform. DataFolder.For gets the platform, the
 * environment lookup, the home and the roaming folder as arguments, so one machine can test the
 * rules of all three.
 */
using Tovasko.App;

namespace Tovasko.Runtime.Tests.App;

public sealed class DataFolderTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only as an absolute path; "relative/dir" falls back
    /// to .local/share under the home.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Platform.Linux, "/home/ana", null, null, "/home/ana/.local/share/TovaskoAdventure")]
    [InlineData(DataFolder.Platform.Linux, "/home/ana", "/data/ana", null, "/data/ana/TovaskoAdventure")]
    [InlineData(DataFolder.Platform.Linux, "/home/ana", "relative/dir", null, "/home/ana/.local/share/TovaskoAdventure")]
    [InlineData(DataFolder.Platform.MacOS, "/Users/ana", "/ignored", null, "/Users/ana/Library/Application Support/TovaskoAdventure")]
    [InlineData(DataFolder.Platform.Windows, "/c/Users/ana", null, "/c/Users/ana/AppData/Roaming", "/c/Users/ana/AppData/Roaming/TovaskoAdventure")]
    public void Each_platform_keeps_the_data_where_its_convention_says(DataFolder.Platform platform, string home, string? xdg, string? roaming, string expected)
    {
        var folder = DataFolder.For(platform, name => name == "XDG_DATA_HOME" ? xdg : null, home, roaming);
        // Both sides are brought to the running system's separator, since the expected paths are
        // written with slashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Without_a_home_the_data_goes_under_the_temporary_folder()
    {
        var folder = DataFolder.For(DataFolder.Platform.Linux, _ => null, "", null);
        Assert.StartsWith(Path.GetTempPath(), folder);
    }
}
