using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

public class BeltTests
{
    const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// A belt at height 2 under a camera centred on `cameraX` whose right edge is 8 units right of it.
    static HeadlessHost Run(out InfiniteMovingBelt belt, float cameraX = 0, Action<InfiniteMovingBelt>? tune = null)
    {
        InfiniteMovingBelt made = null!;
        var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(cameraX, 0, -10);
            camera.AddComponent<Camera>().OrthographicSize = 8 / (Camera.PixelWidth / (float)Camera.PixelHeight);

            var o = e.CreateObject("Belt");
            o.Transform.Position = new Vector3(0, 2, 3);
            made = o.AddComponent<InfiniteMovingBelt>();
            made.item = new SceneObject("Crate");
            tune?.Invoke(made);
        }));
        host.Load(0);
        belt = made;
        return host;
    }

    static float[] Xs(InfiniteMovingBelt belt) => belt.Instances.Select(c => c.Transform.Position.X).ToArray();

    [Fact]
    public void Starts_filled_from_past_the_right_edge_to_the_removal_line_leftmost_first()
    {
        using var host = Run(out var belt);
        host.Step();

        // They have slid one frame already.
        Assert.Equal(new[] { -6f, -1f, 4f, 9f }, Xs(belt).Select(x => MathF.Round(x + Frame, 3)));
        Assert.All(belt.Instances, c => Assert.Equal(new Vector2(2, 3), new Vector2(c.Transform.Position.Y, c.Transform.Position.Z)));
    }

    [Fact]
    public void Copies_slide_left_the_leftmost_goes_past_minus_nine_and_a_new_one_comes_in_at_nine_when_the_newest_reaches_four()
    {
        using var host = Run(out var belt);
        host.Step();
        var first = belt.Instances[0];
        var newest = belt.Instances[^1];
        Assert.Equal(-1 * Frame, Xs(belt)[^1] - 9, 1e-4f);

        // The newest copy reaches x = 4 after 5 s: then, and not before, a copy comes in at 9.
        Assert.True(host.StepUntil(() => belt.Instances[^1] != newest, 400));
        Assert.Equal(9, belt.Instances[^1].Transform.Position.X, 1e-4f);
        Assert.InRange(newest.Transform.Position.X, 4 - Frame, 4 + 1e-3f);

        // The copy that started at −6 goes once it is past −9 (3 s in).
        Assert.False(first.Alive());
        Assert.Equal(4, belt.Instances.Count);
        Assert.True(belt.Instances.All(c => c.Transform.Position.X >= -9 - Frame));
    }

    [Theory]
    [InlineData(0f, 0.5f, false)]
    [InlineData(1f, 0.999f, true)]
    [InlineData(1f, 1f, false)]     // a draw of exactly 1 loses even at probability 1
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void A_copy_that_loses_the_draw_keeps_the_spacing_hidden_at_height_ten(float probability, float drawn, bool shows)
    {
        using var host = Run(out var belt, tune: b =>
        {
            b.spawnProbability = probability;
            b.Draw = () => drawn;
        });
        host.Step();
        Assert.All(belt.Instances, c => Assert.Equal(2, c.Transform.Position.Y));   // the start fill always shows

        var newest = belt.Instances[^1];
        Assert.True(host.StepUntil(() => belt.Instances[^1] != newest, 400));
        var added = belt.Instances[^1].Transform.Position;
        Assert.Equal(new Vector3(9, shows ? 2 : 10, 3), added);
    }

    [Theory]
    [InlineData(2f, new[] { -4f, 1f, 6f, 11f })]           // edges −6 and 10: removal below −7
    [InlineData(-5f, new[] { -11f, -6f, -1f, 4f })]        // edges −13 and 3: removal below −14
    public void The_row_spans_the_view_wherever_the_camera_is(float cameraX, float[] startXs)
    {
        using var host = Run(out var belt, cameraX: cameraX);
        host.Step();
        Assert.Equal(startXs, Xs(belt).Select(x => MathF.Round(x + Frame, 3)));

        // The leftmost copy slides on until it is past the view's left edge.
        var leftmost = belt.Instances[0];
        var leftEdge = cameraX - 8;
        Assert.True(host.StepUntil(() => !leftmost.Alive(), 600));
        Assert.True(leftmost.Transform.Position.X < leftEdge - 1 + Frame);
    }

    [Fact]
    public void A_stopped_game_stops_the_belt()
    {
        using var host = Run(out var belt);
        host.Step();
        var before = Xs(belt);
        host.Engine.Time.TimeScale = 0;
        host.Step(120);

        Assert.Equal(before, Xs(belt));
    }
}
