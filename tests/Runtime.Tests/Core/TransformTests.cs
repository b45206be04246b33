/*
 * Checks placement, parenting and angle conversion on bare SceneObjects, with no engine or host
 * running. Positions are compared by distance in Near, since rotations leave small rounding
 * errors. The parenting test uses a parent that is moved, turned and scaled at once, so a step
 * left out or done in the wrong order changes the result.
 */
using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Re_parenting_keeps_the_world_placement_or_the_local_one()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var kept = new SceneObject("Kept");
        kept.Transform.Position = new Vector3(7, 1, 0);
        // Keeping the world place means undoing the parent: (7, 1, 0) less (5, 1, 0) is (2, 0, 0),
        // turned back by 90 degrees (0, -2, 0), and divided by the scale of 2 (0, -1, 0).
        kept.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(7, 1, 0), kept.Transform.Position);
        Near(new Vector3(0, -1, 0), kept.Transform.LocalPosition);

        var moved = new SceneObject("Moved");
        moved.Transform.Position = new Vector3(1, 0, 0);
        // Here the local place stays and the world place follows: (1, 0, 0) scaled is (2, 0, 0),
        // turned (0, 2, 0), and moved by (5, 1, 0) it is (5, 3, 0).
        moved.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), moved.Transform.LocalPosition);
        Near(new Vector3(5, 3, 0), moved.Transform.Position);

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, 0), moved.Transform.Position);
        Near(new Vector3(0, 0, 0), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(Vector3.Zero)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-180f, -1f)]
    [InlineData(180f, -1f)]
    public void Yaw_decides_which_way_the_right_axis_points(float yaw, float expectedX)
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Near(new Vector3(expectedX, 0, 0), o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Theory]
    [InlineData(0, 0, 45)]
    [InlineData(0, 180, 30)]
    [InlineData(20, 50, 70)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_survive_the_round_trip(float x, float y, float z)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = o.Transform.LocalEulerAngles;
        var again = new SceneObject();
        again.Transform.LocalEulerAngles = back;
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both count as equal.
        Assert.True(Quaternion.Dot(o.Transform.LocalRotation, again.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void A_yaw_of_minus_180_mirrors_children_and_reads_back_as_180()
    {
        var o = new SceneObject();
        var child = new SceneObject("Feet");
        child.Transform.SetParent(o.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0.5f, -1, 0);
        o.Transform.EulerAngles = new Vector3(0, -180, 0);
        // Half a turn about Y flips the sign of x and z and leaves y alone, so 0.5 becomes -0.5.
        Near(new Vector3(-0.5f, -1, 0), child.Transform.Position);
        Assert.Equal(180f, o.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        // B already hangs under A, so this would close a loop in which neither has a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
