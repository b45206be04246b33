/*
 * Checks ray casts and overlap tests against small sets of boxes, with expected distances worked
 * out from box faces. Many tests query without stepping first, or change something between two
 * queries, because a query must itself bring the physics world up to date with transforms, sizes
 * and layers. The masks decide which colliders may answer.
 */
using System.Numerics;
using Tovasko.Runtime.Physics;
using static Tovasko.Runtime.Tests.Physics.PhysicsFixture;

namespace Tovasko.Runtime.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_returns_the_nearest_of_two_colliders_with_point_normal_and_distance()
    {
        using var host = Host();
        var e = host.Engine;
        Box(e, "Far", new Vector2(6, 0), Vector2.One);
        var near = Box(e, "Near", new Vector2(3, 0), Vector2.One);

        // The direction has length 2 on purpose. The distance must still come back in world units:
        // the near box's face is at 3 - 0.5 = 2.5, not 1.25 direction lengths away.
        var hit = e.Physics.RayCast(Vector2.Zero, new Vector2(2, 0), 10, LayerMask.Everything);

        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.Collider);
        Assert.Equal(2.5f, hit.Value.Distance, 4);
        Assert.Equal(2.5f, hit.Value.Point.X, 4);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);
        // The same face at 2.5 lies beyond a reach of 2, so nothing is hit.
        Assert.Null(e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 2, LayerMask.Everything));
    }

    [Fact]
    public void A_ray_skips_layers_outside_its_mask_and_sees_triggers()
    {
        using var host = Host();
        var e = host.Engine;
        Box(e, "Enemy", new Vector2(3, 0), Vector2.One, layer: "Enemy");
        var wall = Box(e, "Wall", new Vector2(6, 0), Vector2.One, layer: "Wall");
        var sensor = Box(e, "Sensor", new Vector2(-3, 0), Vector2.One, layer: "Wall");
        sensor.IsTrigger = true;

        // The enemy's box is nearer, with its face at 2.5, but it is not on the mask, so the ray
        // goes on to the wall.
        Assert.Same(wall, e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.FromNames(e, "Wall"))?.Collider);
        Assert.Same(sensor, e.Physics.RayCast(Vector2.Zero, -Vector2.UnitX, 10, LayerMask.FromNames(e, "Wall"))?.Collider);
        Assert.Null(e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.FromNames(e, "Player")));
    }

    /// <summary>
    /// Self spans -1 to 1 around the ray's start. With the switch on it is hit at distance 0; with
    /// it off the ray leaves it unnoticed, far side included, and meets the wall at 5 - 0.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(true, "Self", 0f)]
    [InlineData(false, "Wall", 4.5f)]
    public void A_ray_reports_the_collider_it_starts_in_exactly_when_the_switch_is_on(bool startInColliders, string expected, float distance)
    {
        using var host = Host();
        var e = host.Engine;
        Box(e, "Self", Vector2.Zero, new Vector2(2, 2));
        Box(e, "Wall", new Vector2(5, 0), Vector2.One);
        e.Physics.QueriesStartInColliders = startInColliders;

        var hit = e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.Everything);
        Assert.Equal(expected, hit?.Collider.Name);
        Assert.Equal(distance, hit!.Value.Distance, 4);
    }

    [Fact]
    public void A_ray_sees_a_collider_moved_by_code_in_the_same_frame()
    {
        using var host = Host();
        var e = host.Engine;
        var wall = Box(e, "Wall", new Vector2(20, 0), Vector2.One);
        host.Step();
        // No step follows the move, so only the query itself can pick it up. At its old place, x
        // 20, the wall is out of the ray's reach of 10.
        wall.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(2.5f, e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.Everything)!.Value.Distance, 4);
    }

    // Changes that reach a collider other than through its own position, each made between two
    // queries: the second query must see it.
    [Theory]
    [InlineData("parent moved", 5.5f)]
    [InlineData("layer changed", float.NaN)]
    [InlineData("size changed", 2.5f)]
    [InlineData("body moved", 7.5f)]
    public void A_query_sees_every_change_made_since_the_last_one(string change, float distance)
    {
        using var host = Host();
        var e = host.Engine;
        var parent = e.CreateObject("Parent");
        parent.Transform.Position = new Vector3(4, 0, 0);
        var wall = Box(e, "Wall", new Vector2(4, 0), Vector2.One, layer: "Wall");
        // Reparenting keeps the wall's world position, as the 3.5 measured below shows; taken as a
        // local position, 4 would put it at x 8.
        wall.Transform.SetParent(parent.Transform);
        // Waits at y 2, clear of the ray along y 0. Being kinematic, it is not pulled down by
        // gravity.
        var mover = Box(e, "Mover", new Vector2(20, 2), Vector2.One, BodyType.Kinematic, layer: "Ground");
        host.Step();
        var walls = LayerMask.FromNames(e, "Wall", "Ground");
        // Besides giving the baseline 4 - 0.5, this first query leaves a synchronised world
        // behind, which the second one must not reuse unchanged.
        Assert.Equal(3.5f, e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, walls)!.Value.Distance, 4);

        // The parent's move by 2 takes the wall's face to 5.5. A width of 3 brings it to 4 - 1.5 =
        // 2.5. In the last case the wall steps aside and the mover's face stands at 8 - 0.5 = 7.5.
        switch (change)
        {
            case "parent moved": parent.Transform.Position = new Vector3(6, 0, 0); break;
            case "layer changed": wall.SceneObject.Layer = e.Layers.NameToLayer("Enemy"); break;
            case "size changed": wall.Size = new Vector2(3, 1); break;
            case "body moved":
                wall.Transform.Position = new Vector3(4, 5, 0);
                mover.Transform.Position = new Vector3(8, 0, 0);
                break;
        }

        var hit = e.Physics.RayCast(Vector2.Zero, Vector2.UnitX, 10, walls);
        // NaN marks the row that expects no hit, since Enemy is not on the mask. It needs IsNaN
        // because NaN compares unequal even to itself.
        if (float.IsNaN(distance)) Assert.Null(hit);
        else Assert.Equal(distance, hit!.Value.Distance, 4);
    }

    /// <summary>
    /// The circle's lowest point decides: 0.7 - 0.25 = 0.45 is below the floor's top at 0.5, while
    /// 1.0 - 0.25 = 0.75 is above it.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.25f, "Default,Ground", true)]   // feet just above the floor top at 0.5
    [InlineData(1.0f, 0.25f, "Default,Ground", false)]  // too high
    [InlineData(0.7f, 0.25f, "Player", false)]          // floor not on the mask
    public void A_circle_overlap_finds_ground_under_a_point(float y, float radius, string mask, bool found)
    {
        using var host = Host();
        var e = host.Engine;
        var floor = Floor(e);
        var hit = e.Physics.OverlapCircle(new Vector2(3, y), radius, LayerMask.FromNames(e, mask.Split(',')));
        Assert.Equal(found ? floor : null, hit);
    }

    /// <summary>
    /// At scale 1 the box spans 0.5 to 1.5, and turned by -180 degrees it spans -1.5 to -0.5. At
    /// scale 2 it spans 1 to 3, so the probes at 2.9 and 3.1 sit on either side of its edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.4f, true)]      // offset to the right
    [InlineData(-180f, 1f, -1.4f, true)]  // facing left mirrors the offset
    [InlineData(-180f, 1f, 1.4f, false)]
    [InlineData(0f, 2f, 2.9f, true)]      // scale 2: offset 2, half width 1
    [InlineData(0f, 2f, 3.1f, false)]
    public void Offsets_mirror_with_the_facing_and_sizes_scale_with_the_transform(float yaw, float scale, float probeX, bool found)
    {
        using var host = Host();
        var e = host.Engine;
        var box = Box(e, "Enemy", Vector2.Zero, Vector2.One);
        box.Offset = new Vector2(1, 0);
        box.Transform.EulerAngles = new Vector3(0, yaw, 0);
        box.Transform.LocalScale = new Vector3(scale, scale, 1);
        Assert.Equal(found, e.Physics.OverlapPoint(new Vector2(probeX, 0), LayerMask.Everything) is not null);
    }

    [Fact]
    public void A_collider_with_a_size_that_can_never_be_a_shape_is_logged_and_left_out()
    {
        using var host = new HeadlessHost(options: new EngineOptions { LogToConsole = false }) { FrameSeconds = 0.02f };
        var e = host.Engine;
        // A width of 0 is the fault. The step must survive it, with the collider missing from
        // queries and its name in the log.
        var box = Box(e, "Flat", Vector2.Zero, new Vector2(0, 1));
        host.Step();
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything));
        Assert.Contains(e.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("Flat") && l.Text.Contains("not positive"));

        // Being left out is not final: a valid size brings the collider back at the next query,
        // without a step.
        box.Size = new Vector2(1, 1);
        Assert.Same(box, e.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything));
    }
}
