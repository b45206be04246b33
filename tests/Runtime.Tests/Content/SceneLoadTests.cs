/*
 * Loads the good fixture scene in a headless engine and compares the resulting objects,
 * components, references and assets with the values expected from the YAML. xUnit creates a new
 * SceneLoadTests for each test, so each one starts from a freshly loaded scene 0 and may change it
 * freely. Faults can surface in two places: the ContentFaults passed to the build list, and the
 * engine log. SceneBuildFailureTests needs no content folder; it builds its scenes from delegates
 * to see what a throwing one leaves behind.
 */
using System.Numerics;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Content;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.Content;

/// The fixture scene uses every feature of the format; these read back what it set.
public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ContentFaults _faults = new();

    /// <summary>
    /// The order matters: the build list comes from the content folder, the host needs the list,
    /// and the engine gets its content before scene 0 is loaded.
    /// </summary>
    public SceneLoadTests()
    {
        var content = ContentFixture.Open(ContentFixture.Good);
        var list = BuildListFile.Load(content, _faults);
        _host = new HeadlessHost(list);
        _host.Engine.Content = content;
        _host.Load(0);
    }

    public void Dispose() => _host.Dispose();

    Engine Engine => _host.Engine;
    SceneObject Find(string name) => Engine.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");
    ContentProbe Probe => Find("Hero").GetComponent<ContentProbe>()!;

    [Fact]
    public void The_fixture_loads_without_faults()
    {
        Assert.Empty(_faults.All);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Plain_values_reach_public_and_private_fields()
    {
        var p = Probe;
        Assert.Equal(7, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.True(p.flag);
        Assert.Equal("hello", p.label);
        // Secret reads the private field marked with [Field].
        Assert.Equal(4.25f, p.Secret);
        Assert.Equal(new Vector2(1, -1), p.offset);
        Assert.Equal(new Vector3(1, 2, 3), p.spot);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.tint);
        Assert.Equal(new Color(0, 0.5f, 1), p.shade);
        Assert.Equal(Mood.Angry, p.mood);
        Assert.Equal(Mood.Sleepy, p.moodByNumber);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["a", "b"], p.words);
        Assert.Equal([Vector2.Zero, Vector2.One], p.points);
        Assert.Equal(3, p.nested!.x);
        Assert.Equal("inner", p.nested.name);
        // A field of type object has no type to convert to, and the value arrives as the string
        // "12", not as a number.
        Assert.Equal("12", p.anything);
        Assert.Equal(5, p.maybeNumber);
        Assert.Equal(7, p.CountAtCreate); // fields are set before the hooks run
    }

    [Fact]
    public void Layer_masks_come_from_layer_names()
    {
        // Bits 1 and 9 give 2 + 512 = 514. A mask holds one bit per layer, while an object's Layer
        // on the next line is a plain index.
        Assert.Equal((1 << 1) | (1 << 9), Probe.ground.Bits);
        Assert.Equal(2, Find("Hero").Layer);
    }

    [Fact]
    public void Object_settings_and_transform_are_applied()
    {
        var hero = Find("Hero");
        Assert.Equal("Player", hero.Tag);
        Assert.Equal(new Vector3(1, 2, 0), hero.Transform.LocalPosition);
        Assert.Equal(180, hero.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 3, 1), hero.Transform.LocalScale);
        var body = hero.Transform.Find("Body")!.SceneObject;
        Assert.False(body.ActiveSelf);
        // Box carries two ContentHelpers; the second is the disabled one, and references to the
        // component type resolve to the first.
        Assert.False(Find("Box").GetComponents<ContentHelper>()[1].Enabled);
    }

    [Fact]
    public void References_resolve_to_objects_components_templates_and_assets()
    {
        var p = Probe;
        var hero = Find("Hero");
        var body = hero.Transform.Find("Body")!.SceneObject;
        Assert.Same(body, p.target);
        Assert.Same(body.Transform, p.anchor);
        // Hero's probe refers to Box, and Box's helper refers back to Hero. Whichever stands first
        // in the file, one of the two points forward, so references cannot be resolved while
        // objects are still being read in order.
        Assert.Same(Find("Box").GetComponent<ContentHelper>(), p.helper);
        Assert.Same(p.helper, p.pingable); // a field of an interface type takes the component that has it
        Assert.Same(hero, Find("Box").GetComponent<ContentHelper>()!.buddy);

        // A template reference is the detached template itself, ready for Instantiate.
        Assert.NotNull(p.spawn);
        // No engine means the template is not part of the running scene.
        Assert.Null(p.spawn!.Engine);
        Assert.Equal("Crate", p.spawn.Name);

        Assert.Equal("hero/idle/1", p.icon!.Name);
        Assert.Equal(["hero/idle/0", "hero/idle/1"], p.frames.Select(f => f.Name));
        Assert.Equal("beep", p.sound!.Name);
    }

    [Fact]
    public void Template_copies_take_overrides_and_keep_their_own_references()
    {
        var a = Find("Crate A");
        var b = Find("Crate B");
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(1, a.Layer);
        Assert.Equal(10, a.GetComponent<ContentHelper>()!.value);
        // The reference leads to the Coin inside this copy, not to the one in the template or in
        // the other crate.
        Assert.Same(a.Transform.Find("Coin")!.SceneObject, a.GetComponent<ContentHelper>()!.buddy);

        Assert.Equal("Heavy", b.Tag);
        Assert.Equal(20, b.GetComponent<ContentHelper>()!.value);
        Assert.Equal(1, b.GetComponent<ContentProbe>()!.count);
        // Still one helper, so the value 20 was written to the template's component and no second
        // one was added.
        Assert.Single(b.GetComponents<ContentHelper>());

        // The nested template copy inside each crate.
        var coinA = a.Transform.Find("Coin")!.SceneObject;
        var coinB = b.Transform.Find("Coin")!.SceneObject;
        Assert.Equal("Pickup", coinA.Tag);
        Assert.Equal("Gold", coinB.Tag);
        Assert.Equal(new Vector3(0, 0.5f, 0), coinA.Transform.LocalPosition);
        var shineA = coinA.Transform.Find("Shine")!.SceneObject;
        var shineB = coinB.Transform.Find("Shine")!.SceneObject;
        Assert.True(shineA.ActiveSelf);
        // Shine lies two templates deep, in the coin inside the crate. Crate A shows 2 there and
        // crate B 99, so an override reaches through the nested copy without touching its sibling.
        Assert.Equal(2, shineA.GetComponent<ContentHelper>()!.value);
        Assert.Same(coinA, shineA.GetComponent<ContentHelper>()!.buddy);
        Assert.False(shineB.ActiveSelf);
        Assert.Equal(99, shineB.GetComponent<ContentHelper>()!.value);

        // The template itself is untouched by the overrides of its copies.
        var crate = Probe.spawn!;
        Assert.Equal("Untagged", crate.Tag);
        Assert.Equal("Pickup", crate.Transform.Find("Coin")!.SceneObject.Tag);
    }

    [Fact]
    public void A_template_from_a_field_spawns_a_working_copy()
    {
        var copy = Engine.Instantiate(Probe.spawn!, new Vector3(3, 3, 0), Quaternion.Identity);
        Assert.Same(Engine, copy.Engine);
        Assert.Same(copy.Transform.Find("Coin")!.SceneObject, copy.GetComponent<ContentHelper>()!.buddy);
        // The two are Crate A and the new copy. Crate B's helper holds 20, and the detached
        // template is not found by the engine's search.
        Assert.Equal(2, Engine.FindAll<ContentHelper>().Count(h => h.value == 10));
    }

    [Fact]
    public void Button_bindings_are_filled_from_data_and_run()
    {
        var button = Find("Panel").GetComponent<Button>()!;
        var b = button.Bindings;
        Assert.Equal(4, b.Count);
        // The casts to object? give both tuples the same type, so the whole binding is compared at
        // once.
        Assert.Equal((ButtonEvent.Click, Find("Hero"), "Score", (object?)3), (b[0].Event, b[0].Target, b[0].Method, b[0].Argument));
        Assert.Equal((ButtonEvent.Release, Find("Box"), "Ping", (object?)null), (b[1].Event, b[1].Target, b[1].Method, b[1].Argument));
        Assert.Equal("hi", b[2].Argument);
        Assert.Same(Find("Box"), b[3].Argument);
        Assert.All(b, x => Assert.Null(x.Validate()));

        button.Click();
        // Click runs the first binding with 3 and the last with Box, in list order. The "hi"
        // argument is missing from Calls, so that binding did not run.
        Assert.Equal([3, Find("Box")], Probe.Calls);
    }

    [Fact]
    public void The_animator_gets_its_controller_and_drives_the_sprite()
    {
        var hero = Find("Hero");
        var animator = hero.GetComponent<Animator>()!;
        Assert.Equal("hero", animator.Controller!.Name);
        Assert.True(animator.UseRealTime);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal("hero/idle/0", hero.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Each frame lasts 0.5 s, so 0.51 s passes the first change and stays well short of the
        // next one at 1.0 s.
        _host.StepSeconds(0.51f); // 2 frames a second
        Assert.Equal("hero/idle/1", hero.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void The_tile_grid_becomes_sprites_and_merged_colliders()
    {
        var level = Find("Level");
        Assert.Equal(new Vector3(0, -3, 0), level.Transform.LocalPosition);
        var colliders = level.GetComponentsInChildren<BoxCollider>();
        // Positions are local to the level, so its own offset of -3 does not appear in them.
        // Grouping keeps the order of the colliders, which the list comparisons below rely on.
        var byTag = colliders.GroupBy(c => c.Tag).ToDictionary(g => g.Key, g => g.Select(c => (c.Transform.LocalPosition, c.Size)).ToList());

        // Rows (top first):  W~~...W / W..##.W / W######  / LLL####
        Assert.Equal([(new Vector3(0.5f, 2.5f, 0), new Vector2(1, 3)), (new Vector3(6.5f, 3, 0), new Vector2(1, 2))], byTag["Wall"]);
        // Tiles are one unit wide and the bottom row spans y 0 to 1. The first "##" covers x 3 to
        // 5 and continues down to the bottom, giving size (2, 3) centred on (4, 1.5). The rest of
        // the third row splits around it: x 1 to 3 is one row high because lava lies below, and x
        // 5 to 7 is two rows high. The areas 6 + 2 + 4 match the 12 platform tiles.
        Assert.Equal(
            [(new Vector3(4, 1.5f, 0), new Vector2(2, 3)), (new Vector3(2, 1.5f, 0), new Vector2(2, 1)), (new Vector3(6, 1, 0), new Vector2(2, 2))],
            byTag["Platform"]);
        Assert.Equal([(new Vector3(1.5f, 0.5f, 0), new Vector2(3, 1))], byTag["Lava"]);
        Assert.All(colliders, c => Assert.Equal(1, c.SceneObject.Layer));
        Assert.All(colliders, c => Assert.False(c.IsTrigger));

        // A sprite per drawn tile; walls have none, decoration has no collider.
        var sprites = level.GetComponentsInChildren<SpriteRenderer>();
        // 12 platform, 3 lava and 2 decoration tiles; merging applies to colliders, not to
        // sprites.
        Assert.Equal(12 + 3 + 2, sprites.Count);
        Assert.Equal(2, sprites.Count(s => s.SortingOrder == -1));
        Assert.DoesNotContain(colliders, c => c.Tag == "Untagged");
    }
}

public sealed class SceneBuildFailureTests
{
    [Fact]
    public void A_scene_that_fails_to_build_is_remembered_for_the_run_s_exit_and_logged()
    {
        // The second scene's delegate throws on purpose, and its message should reappear at the
        // end of the recorded failure.
        var list = new BuildList()
            .Add(0, "Good", e => e.CreateObject("Stage"))
            .Add(1, "Broken", _ => throw new InvalidOperationException("the floor is missing"));
        using var host = new HeadlessHost(list, new EngineOptions { LogToConsole = false, ThrowHookFaults = false });
        host.Load(0);
        Assert.Null(host.Engine.Scenes.BuildFailure);

        host.Engine.Scenes.Load(1);
        // The requested load is carried out by this step, and the exception must not escape from
        // it.
        host.Step();

        // The text joins the scene's index, its name, its kind of source and the exception
        // message; the log has to hold the identical text as an error.
        Assert.Equal("Scene 1 'Broken' (code) failed to build: the floor is missing", host.Engine.Scenes.BuildFailure);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text == host.Engine.Scenes.BuildFailure);
    }
}
