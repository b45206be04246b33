/*
 * Pins where the draw callback given to RunFrame falls within a frame, by having it record what it
 * can see at that moment. One test writes draw entries into the same journal as the Probe hooks,
 * so the order across a scene change reads as a single list. The other samples camera position,
 * destruction and quit state from inside the callback.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Core;

/// The host draws inside the frame: after cameras are placed, before destroyed objects go, the
/// game quits or a requested scene loads.
public class FrameDrawingTests
{
    [Fact]
    public void A_newly_loaded_scene_is_first_drawn_after_its_start_hooks_and_the_old_one_is_drawn_in_the_frame_that_asked()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(Scenes.Of(
            e => e.CreateObject("A").AddComponent<Probe>().Journal = journal,
            e => e.CreateObject("B").AddComponent<Probe>().Journal = journal));
        var engine = host.Engine;
        // Current is read when the callback runs, so the entry names the scene that is active at
        // that point of the frame.
        void Draw() => journal.Add($"draw {engine.Scenes.Current!.Name}");
        host.Load(0);

        engine.RunFrame(HeadlessHost.DefaultFrameSeconds, Draw);
        // Load only files a request: the next frame still draws Scene0 and swaps afterwards, which
        // leaves B.start for the third frame.
        engine.Scenes.Load(1);
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds, Draw);
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds, Draw);

        Assert.Equal([
            "A.create", "A.enable",
            "A.start", "A.update", "draw Scene0",
            "draw Scene0", "A.disable", "A.destroy", "B.create", "B.enable",
            "B.start", "B.update", "draw Scene1",
        ], journal);
    }

    [Fact]
    public void The_frame_is_drawn_with_its_cameras_placed_and_before_its_destroyed_objects_go_and_the_quit_hooks_run()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        var follow = engine.CreateObject("Follow").AddComponent<VirtualCamera>();
        var doomed = engine.CreateObject("Doomed").AddComponent<Probe>();
        host.Step();

        // The move comes after the step, so the callback can read 5,3 only if this frame places
        // the camera before drawing.
        follow.Transform.Position = new Vector3(5, 3, 0);
        engine.Destroy(doomed.SceneObject);
        engine.Quit();
        var drawn = new List<string>();
        engine.RunFrame(HeadlessHost.DefaultFrameSeconds, () =>
            drawn.Add($"camera at {camera.Center.X},{camera.Center.Y}; doomed {(doomed.IsDestroyed ? "gone" : "there")}; quit hooks {(engine.HasQuit ? "ran" : "not yet")}"));

        Assert.Equal(["camera at 5,3; doomed there; quit hooks not yet"], drawn);
        Assert.True(doomed.IsDestroyed);
        Assert.True(engine.HasQuit);
    }
}
