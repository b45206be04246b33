using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Bosses;

/// The roaming DJ between two walls, at x = 0 and x = 10 (each a unit wide), in a code scene.
public sealed class DJBossTests
{
    sealed record Step(int Frame, float X, float Yaw);

    static List<Step> Walk(Vector3 start, float seconds)
    {
        DJBoss boss = null!;
        using var host = VirusScene.Run(e =>
        {
            VirusScene.Block(e, "WallLeft", new Vector3(0, 0, 0), VirusScene.WallLayer, Tags.Wall);
            VirusScene.Block(e, "WallRight", new Vector3(10, 0, 0), VirusScene.WallLayer, Tags.Wall);
            var o = e.CreateObject("DJBossRoaming");
            o.Layer = VirusScene.EnemyLayer;
            o.Transform.Position = start;
            o.AddComponent<BoxCollider>().IsTrigger = true;
            boss = o.AddComponent<DJBoss>().Set("layerMask", new LayerMask(1 << VirusScene.WallLayer));
        });
        var steps = new List<Step>();
        for (var i = 0; i < seconds * 60; i++)
        {
            host.Step();
            var yaw = boss.Transform.EulerAngles.Y;
            steps.Add(new Step(i, boss.Transform.Position.X, MathF.Abs(yaw) > 90 ? -180 : 0));
        }
        return steps;
    }

    [Fact]
    public void Authored_facing_left_the_boss_walks_left_at_five_units_a_second_and_stays_a_frame_at_the_first_wall()
    {
        var steps = Walk(new Vector3(5, 0, 0), 1.5f);
        Assert.Equal(5f / 6, steps[10].X - steps[20].X, 3);        // ten frames at 5 units/s
        // The wall's face is at 0.5; the ray of one unit meets it from x = 1.5.
        var firstTouch = steps.First(s => s.X <= 1.5f);
        Assert.Equal(0, firstTouch.Yaw);                           // the turn to the facing it already has
        var next = steps[firstTouch.Frame + 1];
        Assert.True(next.X < firstTouch.X, "one more step into the wall");
        Assert.Equal(-180, next.Yaw);                              // now it turns right
        Assert.True(steps[^1].X > next.X + 1, "walking right");
    }

    [Fact]
    public void Every_later_wall_turns_the_boss_in_the_frame_its_ray_first_touches_it()
    {
        var steps = Walk(new Vector3(5, 0, 0), 6);
        var turns = steps.Skip(1).Where(s => s.Yaw != steps[s.Frame - 1].Yaw).ToList();
        Assert.True(turns.Count >= 4, $"{turns.Count} turns");
        Assert.Equal(-180, turns[0].Yaw);
        foreach (var t in turns.Skip(1))
        {
            // The frame before the turn was still clear of the wall.
            var before = steps[t.Frame - 1];
            if (t.Yaw == 0) Assert.True(t.X >= 8.5f && before.X < 8.5f, $"turned left at {t.X}");
            else Assert.True(t.X <= 1.5f && before.X > 1.5f, $"turned right at {t.X}");
        }
        Assert.All(steps, s => Assert.InRange(s.X, 1.3f, 8.7f));
    }
}
