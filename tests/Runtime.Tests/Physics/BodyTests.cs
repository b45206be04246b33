/*
 * Checks rigid bodies by running short simulations and comparing velocity, position or mass with
 * values worked out by hand. Each test builds its own host and boxes with the PhysicsFixture
 * helpers, changes a body, then steps the host. The expected numbers rest on a step of 0.02 s, so
 * 50 steps make one second. Many tests set gravity to zero so that the effect under test is the
 * only thing moving the body.
 */
using System.Numerics;
using Tovasko.Runtime.Physics;
using static Tovasko.Runtime.Tests.Physics.PhysicsFixture;

namespace Tovasko.Runtime.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Gravity_scale_multiplies_the_fall_exactly_and_both_bodies_come_to_rest_on_the_floor()
    {
        using var host = Host();
        var e = host.Engine;
        Floor(e);
        // The two boxes start 6 units apart at the same height, so they never touch and differ
        // only in gravity scale.
        var normal = Box(e, "Normal", new Vector2(-3, 20), Vector2.One, BodyType.Dynamic).AttachedBody!;
        var heavy = Box(e, "Heavy", new Vector2(3, 20), Vector2.One, BodyType.Dynamic).AttachedBody!;
        heavy.GravityScale = 3;

        host.Step(10); // 0.2 s of free fall
        Assert.Equal(-9.81f * 0.2f, normal.Velocity.Y, 3);
        Assert.Equal(-9.81f * 3 * 0.2f, heavy.Velocity.Y, 3);
        Assert.True(heavy.Position2D().Y < normal.Position2D().Y);

        // Six seconds in all; the 19-unit fall takes about two at normal gravity, which leaves
        // time to settle.
        host.Step(300);
        foreach (var body in new[] { normal, heavy })
        {
            Assert.Equal(1.0f, body.Position2D().Y, 1); // floor top 0.5 + half a box
            Assert.True(body.Velocity.Length() < 0.01f, $"{body} still moves at {body.Velocity}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(-0.5f)]
    public void Free_fall_speed_is_gravity_times_the_body_scale_times_time(float scale)
    {
        using var host = Host();
        var e = host.Engine;
        e.Physics.Gravity = new Vector2(0, -10);
        var body = Box(e, "Body", new Vector2(0, 50), Vector2.One, BodyType.Dynamic).AttachedBody!;
        body.Mass = 3; // the force that stands in for gravity goes with the mass
        body.GravityScale = scale;
        // 25 steps are half a second, hence the factor 0.5 below. Scale 3 gives -15, and scale
        // -0.5 gives +2.5, a body that rises.
        host.Step(25);
        Assert.Equal(-10 * scale * 0.5f, body.Velocity.Y, 4);
        Assert.Equal(0, body.Velocity.X);
    }

    [Theory]
    [InlineData(BodyType.Kinematic, 2f)]
    [InlineData(BodyType.Static, 0f)]
    public void Kinematic_bodies_move_by_their_velocity_alone_and_static_ones_not_at_all(BodyType type, float expectedX)
    {
        using var host = Host();
        var e = host.Engine;
        var body = Box(e, "Lift", Vector2.Zero, Vector2.One, type).AttachedBody!;
        // Both types get the same velocity. Over one second it carries the kinematic body 2 units,
        // while the static one must ignore it.
        body.Velocity = new Vector2(2, 0);
        host.Step(50);
        Assert.Equal(expectedX, body.Transform.Position.X, 3);
        Assert.Equal(0, body.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_on_top_of_the_current_one(bool setMass, bool freezeAfter)
    {
        using var host = Host();
        var e = host.Engine;
        e.Physics.Gravity = Vector2.Zero;
        // A 2 × 1 box of density 1 weighs 2 by itself; a 1 × 1 box needs the mass set.
        var body = Box(e, "Body", Vector2.Zero, setMass ? Vector2.One : new Vector2(2, 1), BodyType.Dynamic).AttachedBody!;
        if (setMass) body.Mass = 2;
        // Comes after the mass is set, so this case shows that freezing rotation leaves the mass
        // at 2.
        if (freezeAfter) body.FreezeRotation = true;
        host.Step();

        body.Velocity = new Vector2(1, 2);
        body.AddImpulse(new Vector2(0, 10));
        Assert.Equal(2, body.Mass);
        // The impulse adds 10 / 2 = 5 to the upward speed of 2 and leaves x alone. No step runs in
        // between, so the change must be visible at once.
        Assert.Equal(new Vector2(1, 7), body.Velocity);
    }

    [Fact]
    public void A_mass_set_by_hand_survives_colliders_coming_and_going()
    {
        using var host = Host();
        var e = host.Engine;
        var body = Box(e, "Player", Vector2.Zero, Vector2.One, BodyType.Dynamic).AttachedBody!;
        body.Mass = 4;
        // A second collider joins the same body through its parent; a mass worked out from the
        // shapes would change here.
        var feet = e.CreateObject("Feet", body.Transform).AddComponent<CircleCollider>();
        host.Step();
        Assert.Equal(4, body.Mass);
        body.GetComponent<BoxCollider>()!.Enabled = false; // as the death hop does
        // Disabling a component and deactivating an object are two ways for a collider to leave,
        // and neither may touch the mass.
        feet.SceneObject.SetActive(false);
        Assert.Equal(4, body.Mass);
    }

    [Fact]
    public void A_force_acts_for_one_step_only()
    {
        using var host = Host();
        var e = host.Engine;
        e.Physics.Gravity = Vector2.Zero;
        var body = Box(e, "Body", Vector2.Zero, Vector2.One, BodyType.Dynamic).AttachedBody!;
        body.AddForce(new Vector2(50, 0)); // 1 kg: 50 units/s² for 0.02 s
        // The first step adds 50 × 0.02 = 1 to the speed. A force that stayed on would give 3
        // after three steps.
        host.Step(3);
        Assert.Equal(1.0f, body.Velocity.X, 4);
    }

    [Fact]
    public void Code_that_moves_a_dynamic_body_teleports_it_at_the_next_step_and_it_falls_from_there()
    {
        using var host = Host();
        var e = host.Engine;
        Floor(e);
        var box = Box(e, "Box", new Vector2(0, 1), Vector2.One, BodyType.Dynamic);
        // The box starts at its resting height, so by now it is at rest and must begin falling
        // again after the move.
        host.Step(100);

        box.Transform.Position = new Vector3(5, 10, 2);
        host.Step();
        var p = box.Transform.Position;
        Assert.Equal(5, p.X, 3);
        // One step of falling from rest covers only about 0.004 units, so the box must still be
        // just below 10.
        Assert.InRange(p.Y, 9.9f, 10f);
        Assert.Equal(2, p.Z); // depth is the drawing's business, kept as it was
        host.Step(200);
        Assert.Equal(1.0f, box.Position2D().Y, 1);
    }

    [Fact]
    public void A_collider_on_a_child_belongs_to_the_body_above_and_moves_with_it()
    {
        using var host = Host();
        var e = host.Engine;
        Floor(e);
        var parent = e.CreateObject("Player");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var body = parent.AddComponent<RigidBody>();
        var child = e.CreateObject("Feet", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var feet = child.AddComponent<BoxCollider>();

        // Checked before any step: the child finds the body above it as soon as its collider is
        // added.
        Assert.Same(body, feet.AttachedBody);
        host.Step(200);
        // The feet box rests on the floor, so the body stands one unit above it.
        Assert.Equal(1.0f, child.Transform.Position.Y, 1);
        Assert.Equal(2.0f, parent.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_over()
    {
        using var host = Host();
        var e = host.Engine;
        var box = Box(e, "Box", new Vector2(0, 5), Vector2.One);
        // Box was given no body type here, so the collider starts without a body.
        Assert.Null(box.AttachedBody);
        var body = box.SceneObject.AddComponent<RigidBody>();
        host.Step(10);
        Assert.Same(body, box.AttachedBody);
        Assert.True(box.Position2D().Y < 5);
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        using var host = Host();
        var e = host.Engine;
        e.Physics.Gravity = Vector2.Zero;
        // Built with the constructor rather than through the engine, it serves as the source for
        // the copies below.
        var template = new SceneObject("Bullet");
        template.AddComponent<RigidBody>();
        template.AddComponent<CircleCollider>().Radius = 0.1f;

        // The copies are 5 units apart with a radius of 0.1, so they cannot collide. If b moved,
        // the two would be sharing a body.
        var a = e.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        var b = e.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        a.AddImpulse(new Vector2(1, 0));
        host.Step(50);
        // The mass is not set here, so the bound only asks for clear movement, not an exact
        // distance.
        Assert.True(a.Position2D().X > 0.5f);
        Assert.Equal(0, b.Position2D().X, 4);
        Assert.Equal(5, b.Position2D().Y, 4);
    }

    [Fact]
    public void A_spinning_body_writes_its_angle_back_and_keeps_a_mirrored_facing()
    {
        using var host = Host();
        var e = host.Engine;
        e.Physics.Gravity = Vector2.Zero;
        var box = Box(e, "Spinner", Vector2.Zero, Vector2.One, BodyType.Dynamic);
        // Half a turn about the vertical axis mirrors the box: its right side now points to world
        // left while up stays up.
        box.Transform.EulerAngles = new Vector3(0, -180, 0);
        var body = box.AttachedBody!;
        // Without drag the spin keeps its 90 degrees per second, so 50 steps make exactly a
        // quarter turn.
        body.AngularDrag = 0;
        body.AngularVelocity = 90; // degrees per second
        host.Step(50);

        var right = box.Transform.Right;
        var up = box.Transform.Up;
        // The sign of this cross product tells the facing: +1 for a plain box, -1 for a mirrored
        // one, whatever the spin angle. After the quarter turn right is (0, -1) and up is (-1, 0),
        // which gives -1.
        Assert.True(right.X * up.Y - right.Y * up.X < 0, "the facing was lost");
        // A quarter turn counter-clockwise on screen: up points to world left.
        Assert.Equal(-1, up.X, 2);
        Assert.Equal(0, up.Y, 2);
    }
}
