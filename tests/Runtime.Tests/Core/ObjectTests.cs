/*
 * Covers scene objects from creation to removal: which engine they belong to, how templates are
 * copied, when destruction takes hold, what lookups return and what survives a scene load. Objects
 * made through an engine are in its world at once, while those made with new stay outside any
 * world and serve as templates. Destruction and scene loads are requests carried out by a later
 * step, so several tests assert once before stepping and again after.
 */
using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Holds references in several shapes, singly, in an array and in a list, so one clone
    /// exercises each path of the remapping.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Point;
        public SceneObject[] Many = [];
        public List<Holder> Peers = [];
        int _secret = 3;
        public int Secret { get => _secret; set => _secret = value; }
        [NotCloned] public object? Handle;
    }

    [Fact]
    public void A_component_reaches_the_engine_of_its_own_object_and_one_in_no_world_is_told_so()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var inFirst = first.Engine.CreateObject("A").AddComponent<Holder>();
        var inSecond = second.Engine.CreateObject("B").AddComponent<Holder>();
        var template = new SceneObject("Template").AddComponent<Holder>();
        // The second engine is the last to run, so a lookup that used the most recently stepped
        // engine would give inFirst the wrong one.
        second.Step();

        Assert.Same(first.Engine, inFirst.Engine);
        Assert.Same(second.Engine, inSecond.Engine);
        // A running engine is no stand-in for a template's missing one.
        var fault = Assert.Throws<InvalidOperationException>(() => template.Engine);
        // A component's Engine throws and names the object, whereas SceneObject.Engine is null for
        // an object outside any world.
        Assert.Contains("'Template' is not in a running scene", fault.Message);
        Assert.Same(second.Engine, second.Engine.Spawn(template.SceneObject).GetComponent<Holder>()!.Engine);
    }

    [Fact]
    public void A_template_copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        using var host = new HeadlessHost();
        var outside = host.Engine.CreateObject("Outside");

        var template = new SceneObject("Enemy") { Tag = "CoronaEnemy", Layer = 8 };
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(template.Transform, keepWorld: false);
        eye.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        var root = template.AddComponent<Holder>();
        var child = eye.AddComponent<Holder>();
        root.Target = eye;
        root.Peer = child;
        root.Point = eye.Transform;
        // One element lies inside the cloned tree and one outside: the copy must hold copyEye in
        // the first slot and the same outside object in the second.
        root.Many = [eye, outside];
        root.Peers = [child];
        root.Secret = 42;
        root.Handle = new object();
        child.Target = outside;

        var copy = host.Engine.Instantiate(template, new Vector3(10, 2, 0), Quaternion.Identity);
        var copyRoot = copy.GetComponent<Holder>()!;
        var copyEye = copy.Transform.Find("Eye")!.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("CoronaEnemy", 8), (copy.Tag, copy.Layer));
        Assert.Same(copyEye, copyRoot.Target);
        Assert.Same(copyEye.GetComponent<Holder>(), copyRoot.Peer);
        Assert.Same(copyEye.Transform, copyRoot.Point);
        Assert.Equal([copyEye, outside], copyRoot.Many);
        // The array itself must be new, or writing to the copy's elements would change the
        // template.
        Assert.NotSame(root.Many, copyRoot.Many);
        Assert.Same(copyRoot.Peer, copyRoot.Peers[0]);
        Assert.Same(outside, copyRoot.Peer!.Target);
        Assert.Equal(42, copyRoot.Secret);
        Assert.Null(copyRoot.Handle);
        // The root is placed at (10, 2, 0) and the eye keeps its local offset (0.5, 0.25, 0),
        // which add up to (10.5, 2.25, 0).
        Assert.Equal(new Vector3(10.5f, 2.25f, 0), copyEye.Transform.Position);
        Assert.Null(template.Engine); // the template itself stays out of the world
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_the_object_counts_as_absent()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Doomed");
        var child = host.Engine.CreateObject("Child", obj.Transform);
        var probe = child.AddComponent<Probe>();
        SceneObject? held = obj;

        host.Engine.Destroy(obj);
        Assert.True(held.Alive());
        // Lookups by name skip an object as soon as its destruction is requested, although it
        // still counts as alive until the frame ends.
        Assert.Null(host.Engine.FindByName("Doomed"));

        host.Step();
        Assert.False(held.Alive());
        Assert.False(probe.Alive());
        // The child goes with its parent. No start or update is recorded, because the probe had
        // not started before Destroy was called and the removing frame does not start it.
        Assert.Equal(["Child.create", "Child.enable", "Child.disable", "Child.destroy"], probe.Journal);
        Assert.Null(host.Engine.FindFirst<Probe>());
    }

    [Fact]
    public void Lookups_see_active_objects_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.CreateObject("Same");
        a.Tag = "Player";
        // Sits between a and b in hierarchy order with its own Probe, so FindFirst returns b's
        // probe only by skipping inactive objects.
        var hidden = host.Engine.CreateObject("Same", a.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        var b = host.Engine.CreateObject("Same");
        b.Tag = "Player";
        var probe = b.AddComponent<Probe>();

        Assert.Same(a, host.Engine.FindByName("Same"));
        Assert.Same(probe, host.Engine.FindFirst<Probe>());
        Assert.Equal([a, b], host.Engine.FindAllByTag("Player"));
        // When a has no parent, the left side is null and the search falls through to b.
        Assert.Same(probe, a.Transform.Parent?.SceneObject.GetComponentInChildren<Probe>() ?? b.GetComponentInChildren<Probe>());
        Assert.Null(a.GetComponentInChildren<Probe>());
        Assert.NotNull(a.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void A_scene_load_keeps_surviving_objects_and_ends_the_rest_disable_before_destroy()
    {
        var journal = new List<string>();
        Probe? keeper = null;
        using var host = new HeadlessHost(Scenes.Of(
            e =>
            {
                keeper = e.CreateObject("Keeper").AddComponent<Probe>();
                keeper.Journal = journal;
                e.KeepAcrossLoads(keeper.SceneObject);
                var a = e.CreateObject("A").AddComponent<Probe>();
                var b = e.CreateObject("B").AddComponent<Probe>();
                a.Journal = journal;
                b.Journal = journal;
            },
            e => e.CreateObject("Fresh")));
        host.Load(0);
        host.Step();
        // Drops the entries from creation and the first frame, leaving only what the scene change
        // causes.
        journal.Clear();

        host.Engine.Scenes.Load(1);
        // The load is only requested so far; the switch happens during the next step.
        Assert.Equal(0, host.Engine.Scenes.CurrentIndex);
        host.Step();

        Assert.Equal(1, host.Engine.Scenes.CurrentIndex);
        // Both disables come before either destroy, so a component being disabled can still find
        // its neighbours undestroyed. Keeper shares this journal, and its absence shows that it
        // was not disabled on the way.
        Assert.Equal(["A.disable", "B.disable", "A.destroy", "B.destroy"], journal);
        Assert.True(keeper.Alive());
        Assert.NotNull(host.Engine.FindByName("Fresh"));
        Assert.Same(keeper, host.Engine.FindFirst<Probe>());
        var updates = keeper!.Updates;
        host.Step();
        Assert.Equal(updates + 1, keeper.Updates);
    }

    [Fact]
    public void A_background_load_switches_on_a_later_frame()
    {
        using var host = new HeadlessHost(Scenes.Of(e => e.CreateObject("First"), e => e.CreateObject("Second")));
        host.Load(0);
        // Scenes.Of names scenes by index, so Scene1 is the second builder.
        var op = host.Engine.Scenes.LoadInBackground("Scene1");
        Assert.False(op.IsDone);
        host.Step();
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Scene1", host.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error()
    {
        using var host = new HeadlessHost(Scenes.Of(e => { }));
        // The list holds only index 0, and the error comes from the Load call itself, not from a
        // later frame.
        var e = Assert.Throws<SceneNotFoundException>(() => host.Engine.Scenes.Load(7));
        Assert.Equal("No scene at build index 7.", e.Message);
    }
}
