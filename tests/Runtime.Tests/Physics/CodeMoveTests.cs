using System.Numerics;
using Tovasko.Runtime.Physics;
using static Tovasko.Runtime.Tests.Physics.PhysicsFixture;

namespace Tovasko.Runtime.Tests.Physics;

/// Dynamic bodies that code walks by their transform each frame, as the player runs, against
/// level geometry built the way tile grids build it: stacked boxes with seams between them.
public class CodeMoveTests
{
    const float FloorTop = 2;
    const float HalfWidth = 0.3125f;
    const float RestY = 2.515f; // on the floor, as the runner's box rests

    /// The game's frame time: most frames run one step, some none.
    static HeadlessHost GameHost() => new() { FrameSeconds = 1f / 60f };

    static BoxCollider Floor(Engine e) => Box(e, "Floor", new Vector2(20, FloorTop - 0.5f), new Vector2(80, 1), layer: "Ground");

    /// A wall from the floor up to `height`, its face at `x`: a top row of one tile kind on a
    /// block of another, so a seam runs through it one unit below its top.
    static void Wall(Engine e, float x, float height)
    {
        var low = height - 1;
        Box(e, "WallBody", new Vector2(x + 4, FloorTop + low / 2), new Vector2(8, low), layer: "Ground");
        Box(e, "WallTop", new Vector2(x + 4, FloorTop + low + 0.5f), new Vector2(8, 1), layer: "Ground");
    }

    /// The player's body and box, walked by a component the way the player's controller does.
    static (RigidBody Body, Walk Walk) Runner(Engine e, Vector2 at, float speed = 3, float friction = 0)
    {
        var o = e.CreateObject("Runner");
        o.Layer = e.Layers.NameToLayer("Player");
        o.Transform.Position = new Vector3(at, 0);
        var body = o.AddComponent<RigidBody>();
        body.GravityScale = 3;
        body.FreezeRotation = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(2 * HalfWidth, 0.9375f);
        box.Offset = new Vector2(0, -0.03125f);
        box.Friction = friction;
        body.Mass = 0.8f;
        var walk = o.AddComponent<Walk>();
        walk.Speed = speed;
        return (body, walk);
    }

    [Theory]
    [InlineData(true)]  // Right still held at the jump
    [InlineData(false)] // let go just before it
    public void A_body_walked_into_the_side_of_a_step_stops_at_its_face_and_still_jumps(bool keepWalking)
    {
        using var host = GameHost();
        var e = host.Engine;
        Floor(e);
        Wall(e, x: 12, height: 2);
        var (body, walk) = Runner(e, new Vector2(9, RestY));

        host.Step(120);
        // The library's pose, not the transform, which already holds this frame's next move.
        Assert.InRange(body.Position.X + HalfWidth, 11.9f, 12.001f);
        Assert.InRange(body.Position.Y, RestY - 0.01f, RestY + 0.01f);

        walk.Speed = keepWalking ? 3 : 0;
        body.AddImpulse(new Vector2(0, 10));
        host.Step(6);
        Assert.True(body.Position.Y > RestY + 1, $"the jump stuck at {body.Position} ({body.Velocity})");
        Assert.True(body.Velocity.Y > 5, $"the jump lost its speed: {body.Velocity}");
    }

    [Theory]
    [InlineData(4.6f)] // lands on the wall's seam if it sinks into the wall
    [InlineData(5.0f)]
    [InlineData(4.8f)]
    public void A_body_pushed_into_a_wall_in_mid_air_slides_down_it_and_falls_once_let_go(float startY)
    {
        using var host = GameHost();
        var e = host.Engine;
        Floor(e);
        Wall(e, x: 20, height: 3);
        var (body, walk) = Runner(e, new Vector2(19.5f, startY));

        var lowest = startY;
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
            Assert.True(body.Position.X + HalfWidth < 20.001f, $"inside the wall at {body.Position}");
        }
        walk.Speed = 0;
        host.Step(60);
        Assert.InRange(body.Position.Y, RestY - 0.01f, RestY + 0.01f);
        Assert.True(lowest < 3, $"it hung on the wall at {lowest}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]   // a ground check between the move and the step, as the player does
    [InlineData(1f, false)]  // friction on both: it must not hold back a move made by code
    [InlineData(1f, true)]
    public void A_code_move_goes_exactly_where_code_put_the_body_and_leaves_it_no_speed(float friction, bool queryAfterMove)
    {
        using var host = GameHost();
        var e = host.Engine;
        Floor(e).Friction = friction;
        var (body, walk) = Runner(e, new Vector2(0, RestY), friction: friction);
        walk.QueryAfterMove = queryAfterMove;
        host.Step(30); // settle on the floor

        var start = body.Transform.Position.X;
        host.Step(60);
        walk.Speed = 0;
        host.Step(3);
        Assert.Equal(start + 3 * 60 / 60f, body.Transform.Position.X, 3);
        Assert.Equal(body.Transform.Position.X, body.Position.X, 4);
        host.Step(30);
        Assert.True(MathF.Abs(body.Velocity.X) < 1e-3f, $"it kept the walk as its own speed: {body.Velocity}");
        Assert.Equal(start + 3, body.Transform.Position.X, 3);
    }

    [Fact]
    public void A_runner_with_friction_stops_after_a_knockback_and_still_slides_down_walls_it_runs_into()
    {
        using var host = GameHost();
        var e = host.Engine;
        Floor(e);
        Wall(e, x: 20, height: 3);
        var (body, walk) = Runner(e, new Vector2(5, RestY), speed: 0, friction: 0.6f);
        host.Step(30);

        body.AddImpulse(new Vector2(5, 0)); // a sideways knockback
        host.Step(90);
        Assert.True(MathF.Abs(body.Velocity.X) < 1e-3f, $"it slid on: {body.Velocity}");
        Assert.InRange(body.Position.X, 5.5f, 9f);

        body.Transform.Position = new Vector3(19.5f, 4.8f, 0);
        walk.Speed = 3;
        var lowest = 4.8f;
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        Assert.True(lowest < 3, $"it hung on the wall at {lowest}");
    }

    [Fact]
    public void A_runner_with_grip_underfoot_jumping_while_it_walks_into_a_wall_does_not_hang_on_it()
    {
        using var host = GameHost();
        var e = host.Engine;
        Floor(e);
        Wall(e, x: 12, height: 4);
        var (body, walk) = Runner(e, new Vector2(10, RestY), friction: 0.6f);
        body.GetComponent<BoxCollider>()!.SideFriction = 0;
        host.Step(60); // at the wall's face, still walking into it

        body.AddImpulse(new Vector2(0, 10));
        var highest = RestY;
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            highest = MathF.Max(highest, body.Position.Y);
        }
        Assert.True(highest > RestY + 1.5f, $"the jump only reached {highest}");
        Assert.InRange(body.Position.Y, RestY - 0.01f, RestY + 0.01f);
    }

    [Fact]
    public void A_body_walked_by_code_keeps_its_own_velocity_and_a_wall_leaves_it_no_rebound()
    {
        using var host = GameHost();
        var e = host.Engine;
        e.Physics.Gravity = Vector2.Zero;
        Box(e, "Wall", new Vector2(3, 0), new Vector2(1, 20));
        var (body, walk) = Runner(e, Vector2.Zero);
        body.Velocity = new Vector2(0, 2);

        host.Step(30); // half a second: 1.5 units to the right, 1 up, far from the wall yet
        Assert.Equal(new Vector2(0, 2), body.Velocity);
        Assert.InRange(body.Position.X, 1.3f, 1.5f);
        Assert.Equal(1, body.Position.Y, 1);

        host.Step(60); // into the wall and pressed against it
        Assert.InRange(body.Position.X + HalfWidth, 2.45f, 2.501f);
        walk.Speed = 0;
        host.Step(10);
        Assert.True(MathF.Abs(body.Velocity.X) < 1e-3f, $"the wall threw it back: {body.Velocity}");
        Assert.Equal(2, body.Velocity.Y, 3);
    }
}

/// Walks its object along x by its transform every frame, optionally checking the ground right
/// after, as the player's controller does.
public sealed class Walk : Component
{
    public float Speed;
    public bool QueryAfterMove;

    protected override void Update()
    {
        Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
        if (QueryAfterMove)
        {
            var p = Transform.Position;
            Engine.Physics.OverlapCircle(new Vector2(p.X, p.Y - 0.5f), 0.15f, LayerMask.FromNames(Engine, "Ground"));
        }
    }
}
