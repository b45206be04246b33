/*
 * Checks which contact reports the physics engine sends to components, in what order and with what
 * geometry. Tests build a small world from the PhysicsFixture helpers, put a ContactLog on the
 * objects of interest, move things by writing their transforms, and then step the host. A fixture
 * frame lasts 0.02 s and runs one physics step, so the number passed to Step decides how many
 * stays an expected list holds. Where that number depends on when a body lands, the lists are
 * folded first. The nested components cover what ContactLog does not record, namely geometry on
 * stays and exits, and a hook that throws.
 */
using System.Numerics;
using Tovasko.Runtime.Physics;
using static Tovasko.Runtime.Tests.Physics.PhysicsFixture;

namespace Tovasko.Runtime.Tests.Physics;

public class ContactTests
{
    /// A floating player body and a static trigger zone, apart.
    static (BoxCollider Player, BoxCollider Zone) PlayerAndZone(Engine e)
    {
        // Without this the dynamic player would fall, and the tests that place it in the zone
        // could not count on it staying there.
        e.Physics.Gravity = Vector2.Zero;
        // The player's right edge starts at -10 + 0.5 = -9.5 and the zone spans -1 to 1, so
        // nothing touches until a test moves one of them.
        var player = Box(e, "Player", new Vector2(-10, 0), Vector2.One, BodyType.Dynamic, "Player");
        var zone = Box(e, "Zone", Vector2.Zero, new Vector2(2, 2));
        zone.IsTrigger = true;
        return (player, zone);
    }

    [Fact]
    public void Trigger_enter_stay_and_exit_arrive_once_each_in_order_on_both_sides_also_at_a_disabled_component()
    {
        using var host = Host();
        var e = host.Engine;
        var (player, zone) = PlayerAndZone(e);
        var playerLog = player.SceneObject.AddComponent<ContactLog>();
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        // Disabling the component must not silence it: its list is expected to be as complete as
        // the player's.
        zoneLog.Enabled = false;
        host.Step();

        // Two steps inside give the enter and one stay. The three steps outside must give a single
        // exit, so the two extra ones would show a repeated report.
        player.Transform.Position = Vector3.Zero;
        host.Step(2);
        player.Transform.Position = new Vector3(10, 0, 0);
        host.Step(3);

        Assert.Equal(["enter Zone", "stay Zone", "exit Zone"], playerLog.Events);
        Assert.Equal(["enter Player", "stay Player", "exit Player"], zoneLog.Events);
    }

    /// <summary>
    /// The flag tells whether the zone's own log hears the exit. Only deactivating the whole object
    /// silences it; a disabled collider or a destroyed object still gets the last report.
    /// </summary>
    [Theory]
    [InlineData("collider off", true)]
    [InlineData("object off", false)]
    [InlineData("destroyed", true)] // gone for physics from the call on; the object itself lasts to the frame's end
    public void Switching_the_trigger_off_ends_its_contact_and_reports_the_end(string how, bool zoneHearsIt)
    {
        using var host = Host();
        var e = host.Engine;
        var (player, zone) = PlayerAndZone(e);
        var playerLog = player.SceneObject.AddComponent<ContactLog>();
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        player.Transform.Position = Vector3.Zero;
        // The first step gives the enter and the second the stay, so the contact is established
        // before the trigger goes away.
        host.Step(2);

        switch (how)
        {
            case "collider off": zone.Enabled = false; break;
            case "object off": zone.SceneObject.SetActive(false); break;
            default: e.Destroy(zone.SceneObject); break;
        }
        host.Step(3);

        // The player hears the exit in all three cases, since nothing happened to its own object.
        Assert.Equal(["enter Zone", "stay Zone", "exit Zone"], playerLog.Events);
        Assert.Equal(zoneHearsIt ? ["enter Player", "stay Player", "exit Player"] : ["enter Player", "stay Player"], zoneLog.Events);
        // The player still sits at the origin, but on the Player layer. Asking for Default alone
        // makes null mean that the zone has left the queries too.
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero, LayerMask.FromNames(e, "Default")));
    }

    [Fact]
    public void A_trigger_switched_back_on_begins_a_new_contact()
    {
        using var host = Host();
        var e = host.Engine;
        var (player, zone) = PlayerAndZone(e);
        var log = player.SceneObject.AddComponent<ContactLog>();
        player.Transform.Position = Vector3.Zero;
        // One report per step: enter, then exit with the zone off, then enter and stay after it is
        // back. The second enter shows that the old contact is not resumed.
        host.Step();
        zone.Enabled = false;
        host.Step();
        zone.Enabled = true;
        host.Step(2);
        Assert.Equal(["enter Zone", "exit Zone", "enter Zone", "stay Zone"], log.Events);
    }

    [Fact]
    public void A_solid_contact_reports_points_and_a_normal_that_points_at_each_side()
    {
        using var host = Host();
        var e = host.Engine;
        var floor = Floor(e);
        // The floor is 1 high and centred on 0, so its top is at 0.5. The box's bottom starts at
        // 2.5 and has 2 units to fall within the 60 steps, which make 1.2 s.
        var box = Box(e, "Box", new Vector2(0, 3), Vector2.One, BodyType.Dynamic);
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        host.Step(60);

        // Folding drops the count of touches, which depends on the landing step, but a bounce
        // would still show as a "leave" or a second "hit".
        Assert.Equal(["hit Ground", "touch Ground"], boxLog.Folded());
        Assert.Equal(["hit Box", "touch Box"], floorLog.Folded());
        var landing = boxLog.Collisions[0];
        // Each side's report names the other collider, and its normal points towards the receiver:
        // up for the box, down for the floor.
        Assert.Same(floor, landing.Collider);
        Assert.Equal("Ground", landing.Tag);
        Assert.Equal(0, landing.Normal.X, 3);
        Assert.Equal(1, landing.Normal.Y, 3);
        Assert.Equal(-1, floorLog.Collisions[0].Normal.Y, 3);
        // A flat box face lands on two points, both near the floor's top at 0.5. The range leaves
        // 0.1 either way for solver tolerance.
        Assert.Equal(2, landing.Points.Count);
        foreach (var p in landing.Points) Assert.InRange(p.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object_once_each()
    {
        using var host = Host();
        var e = host.Engine;
        // Called for the zone and the zero gravity. The player it also makes stays at (-10, 0),
        // five units below the hero.
        PlayerAndZone(e);
        var parent = e.CreateObject("Hero");
        parent.Transform.Position = new Vector3(-10, 5, 0);
        // The body sits on the parent and the collider on the child, so a contact of the hand has
        // two objects to report to.
        parent.AddComponent<RigidBody>();
        var parentLog = parent.AddComponent<ContactLog>();
        var child = e.CreateObject("Hand", parent.Transform);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<ContactLog>();
        host.Step();

        // Only the parent is moved; the hand reaches the zone because it follows its parent.
        parent.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(["enter Zone"], parentLog.Events);
        Assert.Equal(["enter Zone"], childLog.Events);
        Assert.Same(parent.GetComponent<RigidBody>(), child.GetComponent<BoxCollider>()!.AttachedBody);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_static_collider_moved_by_its_transform_into_a_resting_body_reports_the_contact(bool trigger)
    {
        using var host = Host();
        var e = host.Engine;
        Floor(e);
        var box = Box(e, "Box", new Vector2(0, 1), Vector2.One, BodyType.Dynamic);
        var log = box.SceneObject.AddComponent<ContactLog>();
        // Made without a body, so the mover is static and only its transform can bring it to the
        // box.
        var mover = Box(e, "Mover", new Vector2(10, 5), Vector2.One);
        mover.IsTrigger = trigger;
        host.Step(200);
        // A precondition: if the box were still awake, the test would not show that a moved static
        // collider reaches a sleeping body.
        Assert.False(box.AttachedBody!.IsAwake);
        // Drops the reports of the box settling on the floor, so that what follows comes from the
        // move.
        log.Events.Clear();

        // The box rests at y 1 and spans x -0.5 to 0.5 and y 0.5 to 1.5. The mover now spans x 0
        // to 1 and y 1 to 2, so they overlap by half a unit each way.
        mover.Transform.Position = new Vector3(0.5f, 1.5f, 0);
        host.Step(2);
        Assert.Contains(trigger ? "enter Mover" : "hit Mover", log.Events);
    }

    [Fact]
    public void A_collider_that_starts_moving_keeps_the_contacts_it_has()
    {
        using var host = Host();
        var e = host.Engine;
        var (player, zone) = PlayerAndZone(e);
        var log = player.SceneObject.AddComponent<ContactLog>();
        player.Transform.Position = Vector3.Zero;
        host.Step(2);

        // The zone shifts by 0.05 a step to 0.25 at most and then spans -0.75 to 1.25, so the
        // player, from -0.5 to 0.5, stays inside. Rebuilding the contact on a move would add an
        // exit and an enter, which folding does not hide.
        for (var i = 1; i <= 5; i++)
        {
            zone.Transform.Position = new Vector3(0.05f * i, 0, 0);
            host.Step();
        }
        Assert.Equal(["enter Zone", "stay Zone"], log.Folded());
    }

    [Fact]
    public void Layers_that_the_matrix_keeps_apart_do_not_touch()
    {
        using var host = Host();
        var e = host.Engine;
        var table = LayerTable.Default;
        // Only the pair Player and Ground is switched off. The enemy keeps its collision with the
        // ground and serves as the control.
        e.Physics.LayerTable = table.WithCollision(table.NameToLayer("Player"), table.NameToLayer("Ground"), false);
        Floor(e);
        var player = Box(e, "Player", new Vector2(0, 2), Vector2.One, BodyType.Dynamic, "Player");
        var enemy = Box(e, "Enemy", new Vector2(3, 2), Vector2.One, BodyType.Dynamic, "Enemy");
        // In 2 s the player drops past the floor, while the enemy comes to rest at floor top 0.5
        // plus half height 0.5, which is y 1.
        host.Step(100);
        Assert.True(player.Position2D().Y < -5, "the player should fall through the ground");
        Assert.Equal(1.0f, enemy.Position2D().Y, 1);
    }

    [Fact]
    public void A_contact_hook_that_throws_is_reported_as_a_hook_fault()
    {
        using var host = Host();
        var e = host.Engine;
        var (player, _) = PlayerAndZone(e);
        player.SceneObject.AddComponent<Thrower>();
        player.Transform.Position = Vector3.Zero;
        // The fixture's host lets a hook's exception out of Step, wrapped in a fault whose message
        // names the hook.
        var fault = Assert.Throws<HookFaultException>(() => host.Step());
        Assert.Contains("OnTriggerEnter", fault.Message);
    }

    [Fact]
    public void Without_strict_faults_a_throwing_hook_is_logged_and_the_other_components_still_hear()
    {
        // Builds its own host instead of calling Host(), because these options leave strict faults
        // off. The frame time must then be set here to keep one step per frame.
        using var host = new HeadlessHost(options: new EngineOptions { LogToConsole = false }) { FrameSeconds = 0.02f };
        var e = host.Engine;
        var (player, _) = PlayerAndZone(e);
        player.SceneObject.AddComponent<Thrower>();
        var log = player.SceneObject.AddComponent<ContactLog>();
        player.Transform.Position = Vector3.Zero;
        host.Step(2);
        // The log sits on the same object as the thrower, so a complete list shows that the
        // exception cut off neither this report nor the next.
        Assert.Equal(["enter Zone", "stay Zone"], log.Events);
        Assert.Contains(e.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("OnTriggerEnter"));
    }

    // A trigger that code walks is left to sleep while it meets nothing; it must still meet a
    // resting body in the step it reaches it, and a collider that appears on one under it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_walked_by_code_meets_a_resting_body_in_the_step_it_reaches_it(bool newCollider)
    {
        using var host = Host();
        var e = host.Engine;
        Floor(e);
        var box = Box(e, "Box", new Vector2(0, 1), Vector2.One, BodyType.Dynamic);
        var walker = Box(e, "Walker", new Vector2(-20, 1), Vector2.One);
        walker.IsTrigger = true;
        var log = walker.SceneObject.AddComponent<ContactLog>();
        // The walk ends at -20 + 100 * 0.05 = -15, far from the box's left edge at -0.5. Its 100
        // steps also give the box 2 s to fall asleep.
        for (var i = 1; i <= 100; i++)
        {
            walker.Transform.Position = new Vector3(-20 + 0.05f * i, 1, 0);
            host.Step();
        }
        Assert.False(box.AttachedBody!.IsAwake);
        // The walker's bottom edge runs along the floor's top at 0.5, yet nothing is reported, as
        // neither of the two has a body.
        Assert.Empty(log.Events);

        // With a new collider, the walker waits around x 3, clear of the box, and the hand appears
        // on top of it as a child of the sleeping box. Otherwise the walker jumps to -0.9, where
        // its right edge at -0.4 reaches 0.1 into the box.
        if (newCollider)
        {
            walker.Transform.Position = new Vector3(3, 1, 0);
            host.Step();
            walker.Transform.Position = new Vector3(3.01f, 1, 0);
            e.Physics.SyncTransforms(); // as a ray cast would, before the collider comes
            var hand = e.CreateObject("Hand", box.Transform);
            hand.Transform.LocalPosition = new Vector3(3, 0, 0);
            hand.AddComponent<BoxCollider>();
        }
        else walker.Transform.Position = new Vector3(-0.9f, 1, 0);
        // A single step, so a report that came one step late would fail the test.
        host.Step();

        Assert.Equal([newCollider ? "enter Hand" : "enter Box"], log.Events);
    }

    // Contacts that nobody hears are not reported at all, and a world at rest skips the walk of
    // its contacts: a listener that comes later must still hear the contact as it is.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_added_while_a_contact_touches_hears_its_stays_with_their_geometry_and_its_exit(bool asleep)
    {
        using var host = Host();
        var e = host.Engine;
        var floor = Floor(e);
        var box = Box(e, "Box", new Vector2(0, 3), Vector2.One, BodyType.Dynamic);
        box.AttachedBody!.CanSleep = asleep;
        host.Step(100);
        // Makes sure the world is in the state the row asks for, since a resting world and an
        // awake one are the two cases to compare.
        Assert.Equal(!asleep, box.AttachedBody.IsAwake);

        // The loggers arrive after the box has landed, so the first report due to them is a stay,
        // not an enter.
        var boxLog = box.SceneObject.AddComponent<StayLog>();
        var floorLog = floor.SceneObject.AddComponent<StayLog>();
        host.Step(3);
        // Lifts the box's bottom to 4.5, well off the floor. Two steps are too short for it to
        // land again, so one exit is all that may follow.
        box.Transform.Position = new Vector3(0, 5, 0);
        host.Step(2);

        Assert.Equal(["stay Ground", "stay Ground", "stay Ground", "exit Ground"], boxLog.Events);
        Assert.Equal(["stay Box", "stay Box", "stay Box", "exit Box"], floorLog.Events);
        Assert.All(boxLog.Normals, n => Assert.Equal(1, n.Y, 3));
        Assert.All(floorLog.Normals, n => Assert.Equal(-1, n.Y, 3));
        Assert.All(boxLog.Points, p => Assert.InRange(p.Y, 0.4f, 0.6f));
        // Two points for each of four reports: the three stays and the exit, which still carries
        // the geometry of the contact it ends.
        Assert.Equal(2 * 4, boxLog.Points.Count);
    }

    /// Solid stays and exits, with the geometry each one carried.
    sealed class StayLog : Component
    {
        public readonly List<string> Events = [];
        public readonly List<Vector2> Normals = [];
        public readonly List<Vector2> Points = [];

        protected override void OnCollisionStay(Collision collision) => Note("stay", collision);
        protected override void OnCollisionExit(Collision collision) => Note("exit", collision);

        /// <summary>
        /// Adds one normal per report but all points to one flat list, so tests can check the
        /// points' total and range, not which report they came from.
        /// </summary>
        void Note(string what, Collision collision)
        {
            Events.Add(what + " " + collision.SceneObject.Name);
            Normals.Add(collision.Normal);
            Points.AddRange(collision.Points);
        }
    }

    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
