/*
 * Runs the built app with --check on content made to exhaust it or to lead it out of its folder,
 * and judges it by exit code and output. HostileContentTests writes one bad file per case into a
 * temp folder beside a minimal build list and scene. ContentLinkTests builds a content folder with
 * a sibling outside it and connects them with symbolic links. Both go through RunApp, which starts
 * the child process, collects its two output streams and enforces a time limit.
 */
using System.Diagnostics;
using System.Text;

namespace Tovasko.Runtime.Tests.Content;

/// Content written to bring the game down: each is refused with `file:line: message` and a
/// non-zero exit. Run in a child process, so a regression that overflows the stack ends that
/// process, not the test run.
public sealed class HostileContentTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("tovasko-hostile-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static string Deep(int levels)
    {
        var b = new StringBuilder("objects:\n  - name: A\n    children: ");
        for (var i = 0; i < levels; i++) b.Append("[{ name: B, children: ");
        b.Append("[]");
        for (var i = 0; i < levels; i++) b.Append(" }]");
        return b.Append('\n').ToString();
    }

    const string AliasBomb = """
        a: &a ["lol", "lol", "lol", "lol", "lol", "lol", "lol", "lol", "lol"]
        b: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a]
        c: &c [*b, *b, *b, *b, *b, *b, *b, *b, *b]
        d: &d [*c, *c, *c, *c, *c, *c, *c, *c, *c]
        objects: [*d, *d, *d, *d, *d, *d, *d, *d, *d]
        """;

    /// <summary>
    /// Each row gives a label, the file to write, its text, and the start of the expected fault as
    /// a path relative to the content root. For the template row, [8..] cuts off "objects:" and the
    /// Replace drops the list item, which leaves "children:" at the top level under "name: D". The
    /// size 3e38 is still a finite float, since the largest is about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a scene 50,000 levels deep", "scenes/entry.yaml", Deep(50_000), "scenes/entry.yaml:3: bad YAML: nested more than 64 levels deep" },
        { "a template 50,000 levels deep", "templates/deep.yaml", "name: D\n" + Deep(50_000)[8..].Replace("  - name: A\n    children", "children"), "templates/deep.yaml:" },
        { "an alias bomb of objects", "scenes/entry.yaml", AliasBomb, "scenes/entry.yaml:2: bad YAML: aliases (*name) are not allowed in content" },
        { "a cyclic alias in the links", "settings/links.yaml", "store: &s [*s]\n", "settings/links.yaml:1: bad YAML: aliases (*name) are not allowed in content" },
        { "music a thousand times over at 20 bpm", "music/long.music.yaml", "bpm: 20\nchannels:\n  lead:\n    instrument: { wave: square }\n    pattern: \"C4 D4 E4 F4 G4 A4 B4 C5\"\n    repeat: 1000\n", "music/long.music.yaml:3: music: the song lasts" },
        { "a size of 3e38", "scenes/entry.yaml", "objects:\n  - name: Box\n    components:\n      - BoxCollider: { Size: [3e38, 1] }\n", "scenes/entry.yaml:4:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_content_is_a_fault_of_its_file_and_the_check_ends_non_zero(string what, string file, string text, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.yaml"), "scenes:\n  - { index: 0, name: Entry, file: scenes/entry.yaml }\n");
        // The build list names this scene, so it has to exist when the case breaks another file.
        // It refers to nothing, so the check has to find a bad template, settings or music file
        // without help from a scene.
        if (file != "scenes/entry.yaml") File.WriteAllText(Path.Combine(_root, "scenes", "entry.yaml"), "objects:\n  - name: A\n");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, file))!);
        File.WriteAllText(Path.Combine(_root, file), text);

        var (code, output) = RunApp(["--check", "--content", _root]);

        Assert.True(code == 1, $"{what}: exit {code}\n{output}");
        // The expected text becomes an absolute path followed by the line and message, so the
        // fault has to name the file by its full path.
        Assert.Contains(Path.Combine(_root, expected.Replace('/', Path.DirectorySeparatorChar)), output);
        Assert.DoesNotContain("Stack overflow", output);
    }

    /// <summary>
    /// Runs the app from the test's output folder and returns its exit code with standard output
    /// followed by standard error. A run past the time limit is killed with its child processes and
    /// reported as -1, which matches neither exit code the tests accept.
    /// </summary>
    internal static (int Code, string Output) RunApp(string[] args, int timeoutSeconds = 120)
    {
        // Reuses the dotnet host that runs the tests when there is one; otherwise "dotnet" is
        // looked up on the search path.
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        p.WaitForExit();
        // Result blocks until each stream has closed, so the output is complete.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// A link inside the content folder is followed only while it stays inside: one that leads
/// out is a fault of the file that uses it, and the check ends non-zero.
public sealed class ContentLinkTests : IDisposable
{
    /// <summary>
    /// Holds the content and outside folders side by side, which keeps the outside targets out of
    /// the content root yet inside what Dispose deletes.
    /// </summary>
    readonly string _top = Directory.CreateTempSubdirectory("tovasko-links-").FullName;

    public void Dispose() => Directory.Delete(_top, recursive: true);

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
        // The outside files are ordinary small YAML, so the link itself is what the check has to
        // object to.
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
                // The scene reaches the outside file through a linked folder, so checking just the
                // last part of the path for a link would miss it.
                File.WriteAllText(entry, "objects:\n  - template: ext/thing\n");
                break;
            case "a settings file linked to a file outside":
            case "the input map linked to a file outside":
                File.WriteAllText(entry, "objects:\n  - name: A\n");
                File.WriteAllText(Path.Combine(outside, "links.yaml"), "store: https://example.com\n");
                var file = what.StartsWith("a settings") ? Path.Combine(root, "settings", "links.yaml") : Path.Combine(root, "input.yaml");
                // Needed for the settings folder; for input.yaml the parent is the content root,
                // which already exists.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.CreateSymbolicLink(file, Path.Combine(outside, "links.yaml"));
                break;
            default:
                File.WriteAllText(Path.Combine(root, "scenes", "real.yaml"), "objects:\n  - name: Inside\n");
                // The target is relative to the scenes folder, where the link lies, so it resolves
                // to a file inside the content root.
                File.CreateSymbolicLink(entry, "real.yaml");
                break;
        }

        var (code, output) = HostileContentTests.RunApp(["--check", "--content", root]);

        Assert.True(passes ? code == 0 : code == 1, $"{what}: exit {code}\n{output}");
        // Ties the message to the outcome in both directions: present on a refusal, absent when
        // the link stays inside.
        Assert.Equal(!passes, output.Contains("a link leads outside the content folder"));
        if (!passes) Assert.Contains(outside, output);
    }
}
