/*
 * Loads the showcase scene in a headless host and checks what a player would see, without opening
 * a window. Each test builds its own host from a one-scene build list, loads the scene and steps
 * it before reading any state. One test looks at the draw list, a fixed screen point and the timed
 * change from the overview to the follow camera. The other checks the button probe points and
 * colours that Showcase publishes, then switches the view by a click.
 */
using System.Numerics;
using Tovasko.App;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.App;

/// The showcase runs headless on the same model the window draws.
public sealed class ShowcaseSceneTests
{
    [Fact]
    public void ItsThingsStandWhereTheWindowTestLooksAndItsViewsTakeTurns()
    {
        using var host = new HeadlessHost(new BuildList().Add(Showcase.BuildIndex, Showcase.Name, Showcase.Build));
        host.Load(Showcase.BuildIndex);
        host.Step(60);

        var world = host.Engine.Rendering;
        var camera = world.MainCamera!;
        Assert.Equal(Showcase.Sky, camera.BackgroundColor);
        var drawn = world.DrawList();
        foreach (var name in new[] { "Teal Block", "Virus", "Hero", "Laser", "Sparks", "Title" })
            Assert.True(drawn.Any(i => i.Renderer?.Name == name), $"{name} is not drawn");
        // The block's bounds are projected through the main camera, so moving either the block or
        // the camera can push the point (256, 360) outside.
        var block = camera.WorldToScreen(drawn.First(i => i.Renderer?.Name == "Teal Block").Bounds);
        Assert.True(block.Contains(256, 360), $"teal block at {block}");

        var overview = world.LiveVirtualCamera!;
        Assert.Equal("Overview Camera", overview.Name);
        // This wait must reach past the switch but stay inside the blend; the next wait of
        // BlendSeconds then ends it, and only after that does the camera have its final size.
        host.StepSeconds(1.1f);
        Assert.Equal("Follow Camera", world.LiveVirtualCamera!.Name);
        Assert.True(camera.IsBlending);
        host.StepSeconds(camera.BlendSeconds);
        Assert.False(camera.IsBlending);
        Assert.Equal(5, camera.OrthographicSize, 3);
        var runner = host.Engine.FindByName("Runner")!.Transform.Position;
        Assert.True(camera.ViewRect.Contains(new Vector2(runner.X, runner.Y)));
    }

    [Fact]
    public void ItsButtonsStandWhereTheWindowTestLooksAndTheViewButtonSwitchesViews()
    {
        using var host = new HeadlessHost(new BuildList().Add(Showcase.BuildIndex, Showcase.Name, Showcase.Build));
        host.Load(Showcase.BuildIndex);
        host.Step();

        var view = host.Engine.FindByName("View Button")!;
        var jump = host.Engine.FindByName("Jump Button")!;
        foreach (var (what, x, y, color) in Showcase.ButtonProbes)
        {
            // A probe whose label starts with "view" belongs to the view button, and any other
            // label to the jump button.
            var button = what.StartsWith("view") ? view : jump;
            Assert.True(button.GetComponent<UIImage>()!.ScreenBounds!.Value.Contains(new Vector2(x, y)), $"{what} misses ({x}, {y})");
            Assert.Equal(color, button.GetComponent<UIImage>()!.Color);
        }

        view.GetComponent<Button>()!.Click();
        // The live camera is read only after one more step has followed the click.
        host.Step();
        Assert.Equal("Follow Camera", host.Engine.Rendering.LiveVirtualCamera!.Name);
    }
}
