/*
 * Compares a scene load that follows a finished content warm-up with one that had none, and checks
 * that the YAML cache notices edited files. The theory breaks one file in a copy of the good
 * fixture, runs Load twice on it, and compares logged errors and built objects. The cache test
 * calls YamlFileCache directly. Both tests delete their copy in a finally block, so a failed
 * assertion leaves no folder behind.
 */
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Tests.Content;

/// Reading content ahead changes when the work is done, never what a load builds or reports:
/// a scene loaded after the warm-up has read everything gives the same fault lines, in the same
/// order, and the same objects as one loaded cold.
public sealed class ContentWarmupTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the fixture file to overwrite, and its
    /// broken text. The last row puts a sound template copy after the faulty object, so the objects
    /// are compared as well as the faults.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "a template the scene copies", "templates/props/coin.yaml", "name: Coin\ncomponents:\n  - Nope\n" },
        { "an animation controller", "animation/hero.anim.yaml", "bogus: 1\n" },
        { "a sprite sheet", "art/hero.sprite.yaml", "frame: [x]\n" },
        { "a sound effect", "sound/beep.sfx.yaml", "wave: bell\nduration: 0.1\n" },
        { "the scene itself", "scenes/everything.yaml", "objects:\n  - name: A\n    components: [Nope]\n  - template: crate\n" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_load_after_the_warm_up_reports_and_builds_what_a_cold_load_does(string what, string file, string text)
    {
        var root = ContentFixture.CopyOfGood();
        try
        {
            File.WriteAllText(Path.Combine(root, file), text);
            var cold = Load(root, warm: false);
            var warm = Load(root, warm: true);

            // Without this check, two empty error lists would compare equal and prove nothing.
            Assert.True(cold.Errors.Count > 0, $"{what}: the broken file gave no fault");
            Assert.Equal(cold.Errors, warm.Errors);
            Assert.Equal(cold.Objects, warm.Objects);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_file_changed_after_it_was_parsed_is_parsed_again()
    {
        var root = ContentFixture.CopyOfGood();
        try
        {
            var path = Path.Combine(root, "templates", "crate.yaml");
            var files = new YamlFileCache(root);
            var first = files.Load(path, new ContentFaults());
            // An unchanged file gives back the same parsed instance, which shows that the second
            // call did not parse again.
            Assert.Same(first, files.Load(path, new ContentFaults()));

            // The unclosed bracket makes the new text invalid YAML, so a stale cache entry would
            // show up as a non-null result.
            File.WriteAllText(path, "name: Crate\nbogus: [\n");
            var faults = new ContentFaults();
            Assert.Null(files.Load(path, faults));
            Assert.Single(faults.All);
            // Every reader of a broken file gets its faults, not only the first.
            var again = new ContentFaults();
            files.Load(path, again);
            Assert.Equal(faults.All, again.All);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Opens its own content folder and engine on each call, loads scene 0, runs one frame, then
    /// reduces the outcome to two lists of strings that can be compared in order.
    /// </summary>
    static (List<string> Errors, List<string> Objects) Load(string root, bool warm)
    {
        var content = ContentFixture.Open(root);
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Content = content;
        engine.Scenes.BuildList = BuildListFile.Load(content, new ContentFaults());
        if (warm)
        {
            // The warm-up is waited for and then disposed at the end of this block, before the
            // scene load starts.
            using var warmup = ContentWarmup.Start(content, engine.Scenes.BuildList);
            Assert.True(warmup.Wait(TimeSpan.FromSeconds(60)));
        }
        engine.LoadFirstScene(new IndexOrName(0, null));
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
        var errors = engine.Log.Lines.Where(l => l.Kind == LogKind.Error).Select(l => l.Text.Replace(root, "{root}")).ToList();
        // One line per active object, in the form "Name: TypeA, TypeB"; field values are not part
        // of the comparison.
        var objects = engine.ActiveObjects().Select(o => $"{o.Name}: {string.Join(", ", o.Components.Select(c => c.GetType().Name))}").ToList();
        return (errors, objects);
    }
}
