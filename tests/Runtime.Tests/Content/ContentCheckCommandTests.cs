/*
 * Runs the content check as the command line would, with parsed options and a StringWriter for the
 * output, and judges it by exit code and printed lines. The first test checks the repository's own
 * content. The others each write a minimal content folder under the temp path, with a build list
 * and one scene, plant a fault in it and delete the folder in a finally block. Paths in the output
 * are absolute, so expected lines are built from that folder.
 */
using Tovasko.App;

namespace Tovasko.Runtime.Tests.Content;

/// `App --check`: every committed scene, template, controller and asset loads without a fault.
public sealed class ContentCheckCommandTests
{
    [Fact]
    public void The_check_passes_on_the_repository_content()
    {
        var content = Path.Combine(ContentFixture.RepoRoot(), "content");
        var output = new StringWriter();
        var code = ContentCheckRun.Run(AppOptions.Parse(["--check", "--content", content]), output);
        // Passing the output as the message makes a failure show the faults themselves.
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("Content check passed", output.ToString());
    }

    [Fact]
    public void Faults_are_printed_one_a_line_and_the_exit_code_is_1()
    {
        // The random name keeps runs at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "tovasko-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes:\n  - { index: 0, name: Entry, file: scenes/entry.yaml }\n");
            // The unknown component stands on the third line, hence the ":3:" below. The folder
            // has no key map, layers or settings, and as only one fault is expected, their absence
            // must not count as one.
            File.WriteAllText(Path.Combine(root, "scenes", "entry.yaml"), "objects:\n  - name: A\n    components: [Nothing]\n");
            var output = new StringWriter();
            var code = ContentCheckRun.Run(AppOptions.Parse(["--check", "--content", root]), output);
            Assert.Equal(1, code);
            // Compares the whole output, so an extra line or a wrong order fails too. The summary
            // comes last and says "fault" in the singular for one.
            Assert.Equal(
                [$"{Path.Combine(root, "scenes", "entry.yaml")}:3: unknown component 'Nothing'", $"Content check found 1 fault in {root}"],
                output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Four cases: proper bounds pass, a Camera without bounds fails, and bounds from x = 0 to x =
    /// 0 fail as well because they have no width. The last object has the main camera's tag but no
    /// Camera component, and that is no fault.
    /// </summary>
    [Theory]
    [InlineData("    components: [{ Camera: { BoundsMin: [0, 0], BoundsMax: [40, 15] } }]\n", null)]
    [InlineData("    components: [Camera]\n", "the level's main camera sets no bounds")]
    [InlineData("    components: [{ Camera: { BoundsMin: [0, 0], BoundsMax: [0, 15] } }]\n", "the level's main camera sets no bounds")]
    [InlineData("", null)]
    public void A_level_whose_camera_has_no_bounds_is_a_fault(string cameraComponents, string? fault)
    {
        var root = Path.Combine(Path.GetTempPath(), "tovasko-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes:\n  - { index: 0, name: Level, file: scenes/level.yaml }\n");
            // The inserted text must keep its four spaces of indent and its line end, or it would
            // no longer belong to the first object.
            File.WriteAllText(Path.Combine(root, "scenes", "level.yaml"),
                "objects:\n  - name: Main Camera\n    tag: MainCamera\n" + cameraComponents + "  - name: Hero\n    tag: Player\n");
            var output = new StringWriter();
            var code = ContentCheckRun.Run(AppOptions.Parse(["--check", "--content", root]), output);
            if (fault is null) Assert.True(code == 0, output.ToString());
            else
            {
                Assert.Equal(1, code);
                Assert.Contains($"{Path.Combine(root, "scenes", "level.yaml")}:1: {fault}", output.ToString());
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_broken_key_map_or_settings_file_is_a_fault_of_the_check()
    {
        var root = Path.Combine(Path.GetTempPath(), "tovasko-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes:\n  - { index: 0, name: Entry, file: scenes/entry.yaml }\n");
            // The scene is valid, so the exit code of 1 can only come from the two files written
            // next.
            File.WriteAllText(Path.Combine(root, "scenes", "entry.yaml"), "objects:\n  - name: A\n");
            File.WriteAllText(Path.Combine(root, "input.yaml"), "controls:\n  Jump: { keys: [Space] }\nspeed: 3\n");
            Directory.CreateDirectory(Path.Combine(root, "settings"));
            File.WriteAllText(Path.Combine(root, "settings", "links.yaml"), "store: https://example.org\nprofiles: [a, b]\n");
            var output = new StringWriter();
            Assert.Equal(1, ContentCheckRun.Run(AppOptions.Parse(["--check", "--content", root]), output));
            // Both faults must come out of the same run: one in the key map must not keep the
            // settings from being checked.
            Assert.Contains($"{Path.Combine(root, "input.yaml")}:3: unknown field 'speed'", output.ToString());
            Assert.Contains($"{Path.Combine(root, "settings", "links.yaml")}:2: 'profiles' must be a text or a mapping of texts, not a list", output.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
