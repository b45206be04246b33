/*
 * Scrolls lava in a small headless scene and reads the result back as a texture offset. Run builds
 * the requested number of objects on one shared material and loads the scene, and Offset reads
 * through each renderer's own Material, so the tests can tell the copies from the shared one.
 */
using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

public class LavaTests
{
    static HeadlessHost Run(out Lava[] lava, Material shared, float scrollSpeed = 5, int count = 1)
    {
        // A lambda cannot capture an out parameter, so the build callback fills this local array,
        // which is handed out once Load has run the callback.
        var made = new Lava[count];
        var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
        {
            for (var i = 0; i < count; i++)
            {
                var o = e.CreateObject($"Lava{i}");
                o.AddComponent<SpriteRenderer>().SharedMaterial = shared;
                made[i] = o.AddComponent<Lava>().Set("scrollSpeed", scrollSpeed);
            }
        }));
        host.Load(0);
        lava = made;
        return host;
    }

    static Vector2 Offset(Lava lava) => lava.GetComponent<SpriteRenderer>()!.Material.GetTextureOffset(Material.MainTexture);

    [Fact]
    public void Scrolls_the_texture_by_the_speed_times_the_frame_time_without_wrapping()
    {
        var shared = new Material("lava");
        shared.SetTextureOffset(Material.MainTexture, new Vector2(0, 0.25f));
        using var host = Run(out var lava, shared);
        host.Step();
        var before = Offset(lava[0]);
        host.Step();

        Assert.Equal(5f / 60, Offset(lava[0]).X - before.X, 1e-5f);
        host.Step(60);
        // One step and then 60 more give 61 frames, or 5 * 61 / 60 = 5.08 units; an offset wrapped
        // at 1 would fail here.
        Assert.Equal(before.X + 5f * 61 / 60, Offset(lava[0]).X, 1e-3f);
        Assert.Equal(0.25f, Offset(lava[0]).Y);
    }

    [Fact]
    public void Each_lava_scrolls_its_own_copy_of_the_material()
    {
        var shared = new Material("lava");
        using var host = Run(out var lava, shared, count: 2);
        host.Step(10);
        // Only the second lava is reset, so one step later it stands at 5 / 60 = 0.083 while the
        // first keeps its ten earlier frames of scrolling.
        lava[1].GetComponent<SpriteRenderer>()!.Material.SetTextureOffset(Material.MainTexture, Vector2.Zero);
        host.Step();

        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.MainTexture));
        Assert.Equal(5f / 60, Offset(lava[1]).X, 1e-5f);
        Assert.True(Offset(lava[0]).X > 0.5f);
    }

    [Fact]
    public void A_stopped_game_stops_the_lava()
    {
        using var host = Run(out var lava, new Material("lava"));
        host.Step(3);
        // A time scale of zero makes the scaled frame time zero, so 60 further steps must add
        // nothing, and the comparison can be exact.
        host.Engine.Time.TimeScale = 0;
        var before = Offset(lava[0]);
        host.Step(60);

        Assert.Equal(before, Offset(lava[0]));
    }
}
