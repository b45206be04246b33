using Tovasko.Runtime.Content;

namespace Tovasko.App;

/// `--check`: loads every scene, template, controller and asset of the content folder headless,
/// prints each fault as `file:line: message` and exits 1 if there was any.
public static class ContentCheckRun
{
    public static int Run(AppOptions options, TextWriter output)
    {
        var directory = options.ContentDirectory ?? GameSetup.DefaultContentDirectory();
        if (!Directory.Exists(directory))
        {
            output.WriteLine($"{directory}:0: the content folder does not exist");
            return 1;
        }
        var content = GameSetup.OpenContent(directory);
        var faults = ContentCheck.Run(content);
        foreach (var f in faults) output.WriteLine(f.ToString());
        output.WriteLine(faults.Count == 0
            ? $"Content check passed: {directory}"
            : $"Content check found {faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {directory}");
        return faults.Count == 0 ? 0 : 1;
    }
}
