/*
 * Pins down how TweenFX.Move times and ends a move, along with the ease numbering and the vector
 * conversions. The Move tests build a TweenStage, start the effect as a routine on its runner
 * component, step whole frames of 1/60 s and then look at the item's transform and the callback.
 * The callback is due one frame after arrival, so the frame counts here are exact and depend on
 * that frame length.
 */
using System.Numerics;
using Tovasko.Game.Util;
using Tovasko.Runtime;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Game.Tests.Util;

public sealed class TweenMoveTests
{
    [Fact]
    public void Easing_kinds_keep_their_numbers_and_match_the_runtime_curves_one_for_one()
    {
        Assert.Equal(27, (int)EaseType.easeOutBack);
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(32, (int)EaseType.punch);
        foreach (var kind in Enum.GetValues<EaseType>())
        {
            var name = kind.ToString();
            // "easeOutBack" loses its first four letters and becomes "OutBack", while "linear"
            // only gets a capital. The cast then looks up the runtime ease by number, so both name
            // and number must agree.
            var runtimeName = name.StartsWith("ease") ? name[4..] : char.ToUpperInvariant(name[0]) + name[1..];
            Assert.Equal(runtimeName, ((Ease)(int)kind).ToString());
        }
        // The loop checks only kinds that exist, so a removed one is caught by this count.
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
    }

    [Fact]
    public void Vectors_convert_between_2D_and_3D()
    {
        Assert.Equal(new Vector3(3, 4, 0), Utility.Vec2To3(new Vector2(3, 4)));
        Assert.Equal(new Vector2(3, 4), Utility.Vec3To2(new Vector3(3, 4, 5)));
    }

    [Fact]
    public void Move_jumps_to_the_start_at_once_arrives_after_its_time_and_reports_the_frame_after()
    {
        using var stage = new TweenStage();
        // The parent's offset separates local from world space: the local end (4, -2) must come
        // out as world (104, -2).
        stage.Root.Transform.Position = new Vector3(100, 0, 0);
        stage.Item.Transform.LocalPosition = new Vector3(9, 9, 5);
        var calls = new List<(SceneObject Obj, int Frame)>();
        var arrived = -1;

        stage.Run(TweenFX.Move(stage.Item, new Vector2(1, 2), new Vector2(4, -2), 0.5f, EaseType.easeOutBack, o => calls.Add((o, stage.Engine.Time.FrameCount))));
        // No frame has been stepped yet, so the jump happens while the routine is being started; z
        // goes from 5 to 0.
        Assert.Equal(new Vector3(1, 2, 0), stage.Item.Transform.LocalPosition);

        stage.Watch(40, frame =>
        {
            // Only the first exact hit is kept. 0.5 s at 60 frames a second makes that frame 30,
            // and the callback then belongs to frame 31.
            if (arrived < 0 && stage.Item.Transform.LocalPosition == new Vector3(4, -2, 0)) arrived = stage.Engine.Time.FrameCount;
        });

        Assert.Equal(30, arrived);
        var call = Assert.Single(calls);
        Assert.Same(stage.Item, call.Obj);
        Assert.Equal(arrived + 1, call.Frame);
        Assert.Equal(new Vector3(104, -2, 0), stage.Item.Transform.Position);
    }

    [Fact]
    public void Move_from_a_point_to_itself_still_waits_one_duration()
    {
        using var stage = new TweenStage();
        var done = false;
        stage.Run(TweenFX.Move(stage.Item, Vector2.One, Vector2.One, 0.5f, EaseType.linear, _ => done = true));
        // These 30 frames use up the 0.5 s; the callback needs one more, even though the object
        // has nowhere to go.
        stage.Step(30);
        Assert.False(done);
        stage.Step();
        Assert.True(done);
    }

    [Fact]
    public void Move_without_a_callback_just_ends()
    {
        using var stage = new TweenStage();
        var routine = stage.Run(TweenFX.Move(stage.Item, Vector2.Zero, new Vector2(0, 3), 0.25f, EaseType.easeInOutSine, null));
        stage.StepSeconds(0.3f);
        Assert.True(routine.IsDone);
        Assert.Equal(new Vector3(0, 3, 0), stage.Item.Transform.LocalPosition);
    }

    [Fact]
    public void Move_of_an_object_destroyed_on_the_way_ends_without_its_callback()
    {
        using var stage = new TweenStage();
        var done = false;
        var routine = stage.Run(TweenFX.Move(stage.Item, Vector2.Zero, new Vector2(5, 0), 0.5f, EaseType.linear, _ => done = true));
        stage.StepSeconds(0.2f);
        stage.Engine.Destroy(stage.Item);
        stage.StepSeconds(1);
        Assert.True(routine.IsDone);
        Assert.False(done);
    }

    [Fact]
    public void Move_run_by_a_component_that_goes_never_calls_back_though_the_motion_finishes()
    {
        using var stage = new TweenStage();
        var done = false;
        stage.Run(TweenFX.Move(stage.Item, Vector2.Zero, new Vector2(5, 0), 0.5f, EaseType.linear, _ => done = true));
        stage.StepSeconds(0.2f);
        // Only the runner goes, not the item. The item still reaches its end, so the motion
        // doesn't depend on the routine, but the callback does.
        stage.Engine.Destroy(stage.Fx);
        stage.StepSeconds(1);
        Assert.False(done);
        Assert.Equal(new Vector3(5, 0, 0), stage.Item.Transform.LocalPosition);
    }
}
