/*
 * Checks how the app's content check treats symbolic links. Each case builds a small content
 * folder and a sibling folder outside it, places one link, and runs the app through
 * HostileContentTests.RunApp. The exit code and the printed output then decide the result, so
 * nothing is loaded inside the test process.
 */
namespace Tovasko.Runtime.Tests.Content;

/// A link inside the content folder is followed only while it stays inside: one that leads
/// out is a fault of the file that uses it, and the check ends non-zero.
public sealed class ContentLinkTests : IDisposable
{
    /// <summary>
    /// Parent of both the content folder and the outside folder, so one recursive delete clears the
    /// whole case; the delete removes links without following them.
    /// </summary>
    readonly string _top = Directory.CreateTempSubdirectory("tovasko-links-").FullName;

    public void Dispose() => Directory.Delete(_top, recursive: true);

    /// <summary>
    /// The text picks the setup in the switch below and has to match a case label there; the flag
    /// says whether the check should exit with 0.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "a scene linked to a file outside", false },
        { "a template folder linked to a folder outside", false },
        { "a settings file linked to a file outside", false },
        { "the input map linked to a file outside", false },
        { "a scene linked to another file inside", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_leading_out_of_the_content_folder_is_refused(string what, bool passes)
    {
        var root = Path.Combine(_top, "content");
        var outside = Path.Combine(_top, "outside");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(outside, "things"));
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes:\n  - { index: 0, name: Entry, file: scenes/entry.yaml }\n");
        File.WriteAllText(Path.Combine(outside, "secret.yaml"), "objects:\n  - name: FromOutside\n");
        File.WriteAllText(Path.Combine(outside, "things", "thing.yaml"), "name: Thing\n");
        var entry = Path.Combine(root, "scenes", "entry.yaml");
        switch (what)
        {
            case "a scene linked to a file outside":
                File.CreateSymbolicLink(entry, Path.Combine(outside, "secret.yaml"));
                break;
            case "a template folder linked to a folder outside":
                Directory.CreateDirectory(Path.Combine(root, "templates"));
                Directory.CreateSymbolicLink(Path.Combine(root, "templates", "ext"), Path.Combine(outside, "things"));
                File.WriteAllText(entry, "objects:\n  - template: ext/thing\n");
                break;
            case "a settings file linked to a file outside":
            case "the input map linked to a file outside":
                File.WriteAllText(entry, "objects:\n  - name: A\n");
                File.WriteAllText(Path.Combine(outside, "links.yaml"), "store: https://example.com\n");
                // Both cases share one outside target and differ in where the link sits:
                // settings/links.yaml or input.yaml at the content root.
                var file = what.StartsWith("a settings") ? Path.Combine(root, "settings", "links.yaml") : Path.Combine(root, "input.yaml");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.CreateSymbolicLink(file, Path.Combine(outside, "links.yaml"));
                break;
            default:
                File.WriteAllText(Path.Combine(root, "scenes", "real.yaml"), "objects:\n  - name: Inside\n");
                // A relative target is resolved from the link's own folder, so this leads to
                // scenes/real.yaml and stays inside.
                File.CreateSymbolicLink(entry, "real.yaml");
                break;
        }

        var (code, output) = HostileContentTests.RunApp(["--check", "--content", root]);

        // A refusal has to be exactly 1, so a timeout, which RunApp returns as -1, cannot pass for
        // one.
        Assert.True(passes ? code == 0 : code == 1, $"{what}: exit {code}\n{output}");
        Assert.Equal(!passes, output.Contains("a link leads outside the content folder"));
        if (!passes) Assert.Contains(outside, output);
    }
}
