/*
 * Damages content on disk and compares what the loader reports with exact text. Cases holds the
 * rows for Broken_content_gives_exact_fault_lines, which writes each into a fresh copy of the good
 * fixture, runs ContentCheck and passes the faults through Relative so that they no longer depend
 * on the temp folder. One test shows that the untouched fixture has no faults, which the exact
 * lists rely on. The last goes through a running host instead, where faults go to the log and the
 * rest of the scene still loads.
 */
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Tests.Content;

/// Broken content gives `file:line: message` lines, never a crash. Each case replaces one file
/// of a copy of the good fixture and expects exactly these faults from the content check
/// ({root} stands for the copy's folder).
public sealed class ContentFaultTests
{
    /// <summary>
    /// Relative to the content root. It is both the file most cases overwrite and the start of the
    /// fault lines they expect. It is also build index 0 in the fixture, so the host test reaches
    /// it with Load(0).
    /// </summary>
    const string Scene = "scenes/everything.yaml";

    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        {
            "unknown component", Scene, """
            objects:
              - name: A
                components:
                  - ContentProbee: { count: 1 }
            """, [$"{Scene}:4: unknown component 'ContentProbee' (did you mean 'ContentProbe'?)"]
        },
        {
            "unknown field", Scene, """
            objects:
              - name: A
                components:
                  - ContentProbe: { cout: 1, _secrt: 2 }
            """, [
                $"{Scene}:4: ContentProbe on 'A': unknown field 'cout' (did you mean 'count'?)",
                $"{Scene}:4: ContentProbe on 'A': unknown field '_secrt' (did you mean '_secret'?)",
            ]
        },
        {
            "values of the wrong type", Scene, """
            objects:
              - name: A
                components:
                  - ContentProbe:
                      count: lots
                      flag: maybe
                      offset: [1]
                      mood: Happy
                      tint: "#12"
                      numbers: [1, x]
                      ground: [Ground, Air]
            """, [
                $"{Scene}:5: ContentProbe.count on 'A': expected a whole number, not 'lots'",
                $"{Scene}:6: ContentProbe.flag on 'A': expected true or false, not 'maybe'",
                $"{Scene}:7: ContentProbe.offset on 'A': expected two numbers [x, y], not a list",
                $"{Scene}:8: ContentProbe.mood on 'A': 'Happy' is not a value of Mood (Calm, Angry, Sleepy)",
                $"{Scene}:9: ContentProbe.tint on 'A': expected a colour: \"#rrggbb\", \"#rrggbbaa\", [r, g, b, a] from 0 to 1, or a name such as white, not '#12'",
                $"{Scene}:10: ContentProbe.numbers[1] on 'A': expected a whole number, not 'x'",
                $"{Scene}:11: ContentProbe.ground on 'A': unknown layer 'Air'",
            ]
        },
        {
            "missing references", Scene, """
            objects:
              - name: A
                components:
                  - ContentProbe: { target: A/Bdy, helper: A, anchor: Nobody }
                children:
                  - name: Body
            """, [
                $"{Scene}:4: ContentProbe.target on 'A': no object at path 'A/Bdy' ('A' has no child 'Bdy'; did you mean 'Body'?)",
                $"{Scene}:4: ContentProbe.helper on 'A': object 'A' has no ContentHelper",
                $"{Scene}:4: ContentProbe.anchor on 'A': no object at path 'Nobody'",
            ]
        },
        {
            "missing template", Scene, """
            objects:
              - template: props/coins
              - name: A
                components:
                  - ContentProbe: { spawn: { template: nope } }
            """, [
                $"{Scene}:2: missing template 'props/coins' (looked for {{root}}/templates/props/coins.yaml)",
                $"{Scene}:5: missing template 'nope' (looked for {{root}}/templates/nope.yaml)",
            ]
        },
        {
            "a template path that leaves the content folder", Scene, """
            objects:
              - template: ../../secret
            """, [$"{Scene}:2: template name '../../secret' must be a path inside the content folder, e.g. enemies/virus"]
        },
        {
            "a template that contains itself", "templates/loop.yaml", """
            name: Loop
            children:
              - template: loop
            """, ["templates/loop.yaml:3: template 'loop' contains itself (loop > loop)"]
        },
        {
            "missing assets", Scene, """
            objects:
              - name: A
                components:
                  - ContentProbe: { icon: hero/jump/0, sound: boop }
                  - Animator: { Controller: nope }
            """, [
                $"{Scene}:4: ContentProbe.icon on 'A': missing sprite: no sprite 'hero/jump/0': sheet 'hero' ({{root}}/art/hero.sprite.yaml) has no animation 'jump' (it has idle, run)",
                $"{Scene}:4: ContentProbe.sound on 'A': missing audio clip: no audio clip 'boop': looked for {{root}}/sound/boop.sfx.yaml and {{root}}/music/boop.music.yaml",
                $"{Scene}:5: missing animation controller 'nope' (looked for {{root}}/animation/nope.anim.yaml)",
            ]
        },
        {
            "an animation event naming a method the object lacks", Scene, """
            objects:
              - name: A
                components:
                  - ContentHelper
                  - Animator: { Controller: hero }
            """, [$"{Scene}:5: animation event 'Score' ({{root}}/animation/hero.anim.yaml:17): no method 'Score' taking one int on 'A' (components: ContentHelper, Animator)"]
        },
        {
            "a button binding to a missing method", Scene, """
            objects:
              - name: A
                components:
                  - ContentHelper
                  - Button:
                      Bindings:
                        - { Event: Click, Target: A, Method: Pong }
                        - { Event: Clack, Target: A, Method: Ping }
            """, [
                $"{Scene}:8: Button.Bindings[1].Event on 'A': 'Clack' is not a value of ButtonEvent (Click, Press, Release) (did you mean 'Click'?)",
                $"{Scene}:7: Button.Bindings[0]: button binding: no method 'Pong' taking no argument on 'A' (components: ContentHelper, Button)",
            ]
        },
        {
            "bad YAML", Scene, """
            objects:
              - name: A
                components: []
               tag: Player
            """, [$"{Scene}:4: bad YAML: While parsing a block collection, did not find expected '-' indicator."]
        },
        {
            "object settings", Scene, """
            objects:
              - nmae: A
                layer: Grund
                position: [1, x]
                active: sometimes
            """, [
                $"{Scene}:2: unknown object key 'nmae' (did you mean 'name'?)",
                $"{Scene}:2: object needs a name",
                $"{Scene}:3: unknown layer 'Grund' (did you mean 'Ground'?)",
                $"{Scene}:4: 'position' must be [x, y] or [x, y, z], not a list",
                $"{Scene}:5: 'active' must be true or false, not 'sometimes'",
            ]
        },
        {
            "a template override of a missing child", Scene, """
            objects:
              - template: crate
                overrides:
                  Coin/Shyne: { active: false }
            """, [$"{Scene}:4: template copy 'Crate' has no object at 'Coin/Shyne' (did you mean 'Coin/Shine'?)"]
        },
        {
            "tile grid", Scene, """
            tiles:
              - name: Level
                kinds:
                  "#": { tag: Platform, layer: Ground, sprite: hero/none/0 }
                rows: |
                  ##..
                  #?##
            """, [
                $"{Scene}:4: tile kind '#': missing sprite: no sprite 'hero/none/0': sheet 'hero' ({{root}}/art/hero.sprite.yaml) has no animation 'none' (it has idle, run)",
                $"{Scene}:7: tile grid 'Level': unknown tile '?' at column 2 (kinds: #)",
            ]
        },
        {
            "animation controller", "animation/hero.anim.yaml", """
            parameters: { Jump: trigger, Speed: float }
            default: Iddle
            states:
              Idle: { sprites: hero/idle, rate: fast }
              Run: { sprites: hero/walk }
            transitions:
              - { from: Idle, to: Runn, when: [Jump] }
              - { from: Idle, to: Run, when: [Jmup] }
              - { from: Run, to: Idle, when: ["Speed"] }
              - { from: Run, to: Idle }
            """, [
                "animation/hero.anim.yaml:4: state 'Idle': 'rate' must be a number of at least 0.001, not 'fast'",
                "animation/hero.anim.yaml:5: state 'Run': missing sprites: no animation 'hero/walk': sheet 'hero' ({root}/art/hero.sprite.yaml) has no animation 'walk' (it has idle, run)",
                "animation/hero.anim.yaml:2: default state 'Iddle' is not a state of this controller (did you mean 'Idle'?)",
                "animation/hero.anim.yaml:7: transition to 'Runn': no such state (did you mean 'Run'?)",
                "animation/hero.anim.yaml:8: condition 'Jmup': no parameter 'Jmup' (did you mean 'Jump'?)",
                "animation/hero.anim.yaml:9: condition 'Speed': float 'Speed' needs a comparison such as 'Speed > 0'",
                "animation/hero.anim.yaml:10: a transition needs conditions ('when') or an exit time ('exit')",
            ]
        },
        {
            "build list", "build.yaml", """
            scenes:
              - { index: 1, name: Everything, file: scenes/everything.yaml }
              - { index: 1, name: Again, file: scenes/everything.yaml }
              - { index: 2, name: Gone, file: scenes/gone.yaml }
              - { index: 3, name: Out, file: ../outside.yaml }
            """, [
                "build.yaml:3: build index 1 is used twice ('Everything' and 'Again')",
                "build.yaml:4: scene 2 'Gone': file {root}/scenes/gone.yaml does not exist",
                "build.yaml:5: scene 3 'Out' needs 'file', a path inside the content folder such as scenes/menu.yaml",
                "build.yaml:2: the build list has no scene 0, where the game starts",
            ]
        },
        {
            "layers", "layers.yaml", """
            layers:
              0: Default
              1: Ground
              2: Player
              9: Enemy
              40: Sky
            ignore:
              - [Ground, Water]
            """, [
                "layers.yaml:6: layer number '40' must be a whole number from 0 to 31",
                "layers.yaml:8: unknown layer 'Water'",
            ]
        },
    };

    /// <summary>
    /// The label plays no part in the check and only heads the failure message. A new case needs
    /// just a row in Cases, but its list must be complete, since one fault too many fails it as
    /// surely as one missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_content_gives_exact_fault_lines(string name, string file, string yaml, string[] expected)
    {
        // Works on a copy because the fixture is shared with other tests and must stay as it is.
        var root = ContentFixture.CopyOfGood();
        try
        {
            var path = Path.Combine(root, file);
            // A case may name a file whose folder the copy doesn't have, so the folder is made
            // first. If it exists already, this does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Raw strings take the line ends of the source file, which can differ between
            // checkouts. Turning them into LF and ending with one gives the parser the same text
            // everywhere.
            File.WriteAllText(path, yaml.Replace("\r\n", "\n") + "\n");
            // The check covers the whole folder and not only the replaced file, so a change that
            // breaks something elsewhere in the fixture shows up in the list as well.
            var faults = ContentCheck.Run(ContentFixture.Open(root))
                .Select(f => Relative(f.ToString(), root))
                .ToArray();
            // Compares count, order and wording in one go. Both lists are printed in full, so a
            // changed message can be compared with its row at a glance.
            Assert.True(expected.SequenceEqual(faults), $"{name}:\n  expected:\n    {string.Join("\n    ", expected)}\n  got:\n    {string.Join("\n    ", faults)}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Makes a fault line independent of where the copy lies. With a root of /tmp/c,
    /// "/tmp/c/scenes/everything.yaml:2: missing template 'nope' (looked for
    /// /tmp/c/templates/nope.yaml)" becomes "scenes/everything.yaml:2: missing template 'nope'
    /// (looked for {root}/templates/nope.yaml)".
    /// </summary>
    static string Relative(string line, string root)
    {
        var prefix = root + Path.DirectorySeparatorChar;
        // Must come before the replacement below. The other way round the line would start with
        // {root}, the prefix would no longer match and the file name would keep it.
        if (line.StartsWith(prefix, StringComparison.Ordinal)) line = line[prefix.Length..];
        return line.Replace(root, "{root}");
    }

    [Fact]
    public void The_good_fixture_passes_the_check()
    {
        // Reads the fixture in place, as nothing is written. If this fails, look here first: a
        // fault in the fixture itself would also turn up in the cases that leave the faulty file
        // alone.
        Assert.Empty(ContentCheck.Run(ContentFixture.Open(ContentFixture.Good)));
    }

    /// <summary>
    /// Tells two degrees of damage apart. Text that is not YAML loses the whole scene, while a bad
    /// entry in sound YAML loses only itself. Both use the same host and the same file, rewritten
    /// between the loads.
    /// </summary>
    [Fact]
    public void A_broken_scene_logs_its_faults_and_plays_what_loaded()
    {
        var root = ContentFixture.CopyOfGood();
        try
        {
            File.WriteAllText(Path.Combine(root, Scene), """
                objects:
                  - name: A
                    components:
                      - Nothing
                      - ContentHelper: { value: 5 }
                  - name: [B
                """);
            var content = ContentFixture.Open(root);
            // The build list comes from the copy, so index 0 leads to the file just overwritten.
            // Its own faults go into a collector that nobody reads, since this test is about the
            // scene.
            using var host = new HeadlessHost(BuildListFile.Load(content, new ContentFaults()));
            host.Load(0);
            host.Step();
            Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("everything.yaml:7: bad YAML"));
            Assert.Null(host.Engine.FindByName("A")); // the file did not parse: nothing of it loads

            // The same scene without the broken last entry, so it parses and only the unknown
            // component remains wrong.
            File.WriteAllText(Path.Combine(root, Scene), """
                objects:
                  - name: A
                    components:
                      - Nothing
                      - ContentHelper: { value: 5 }
                """);
            // Loads again in the running host. The new result shows that the scene file is read
            // afresh and not kept from the first load.
            host.Engine.Scenes.Load(0);
            host.Step();
            // The logged line starts with the copy's absolute path, so only its end is compared.
            Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.EndsWith("everything.yaml:4: unknown component 'Nothing'"));
            // The helper stands after the unknown component in the same list, so finding it with
            // value 5 proves that loading went on past the fault and still set the fields.
            Assert.Equal(5, host.Engine.FindByName("A")!.GetComponent<ContentHelper>()!.value);
        }
        finally
        {
            // Runs after a failed assertion too, so no copy is left in the temp folder.
            Directory.Delete(root, recursive: true);
        }
    }
}
