/*
 * Locates the good fixture content from the repository root, opens it or another root as a content
 * folder, and copies it to the temp folder for tests that damage a file.
 */
using System.Reflection;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Tests.Content;

/// The fixture content folders under tests/Runtime.Tests/Content/Fixtures, read in place.
static class ContentFixture
{
    public static string RepoRoot() => Tovasko.App.GameSetup.RepositoryRoot()
        ?? throw new DirectoryNotFoundException("TovaskoAdventure.sln not found above " + AppContext.BaseDirectory);

    public static string Good => Path.Combine(RepoRoot(), "tests", "Runtime.Tests", "Content", "Fixtures", "Good");

    /// <summary>
    /// Lets the YAML name components of the runtime and of this test assembly, such as
    /// ContentProbe.
    /// </summary>
    public static Assembly[] Assemblies => [typeof(Component).Assembly, typeof(ContentProbe).Assembly];

    public static ContentFolder Open(string root) => new(root, Assemblies);

    /// A throw-away copy of the good fixture, to break one file of it.
    public static string CopyOfGood()
    {
        // The new GUID keeps copies apart; the caller has to delete the folder.
        var target = Path.Combine(Path.GetTempPath(), "tovasko-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Good, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(Good, file));
            // File.Copy creates no folders, so the parent has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
