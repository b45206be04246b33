/*
 * Checks the TweenFX effects that slide objects: MoveBy, the moves along one axis and the stack
 * animation that brings a column in or out. The stack animation is an instance method of the
 * runner component, so its tests start it through stage.Fx. To check the stagger they note the
 * first frame in which each object leaves its start, counting from 1 at 1/60 s a frame. End
 * positions are compared exactly.
 */
using System.Numerics;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public sealed class TweenSlideEffectTests
{
    [Fact]
    public void MoveBy_goes_from_where_the_object_stands_and_flattens_z()
    {
        using var stage = new TweenStage();
        stage.Item.Transform.LocalPosition = new Vector3(1, 1, 4);
        var done = false;
        stage.Run(TweenFX.MoveBy(stage.Item, new Vector2(2, -3), 0.25f, EaseType.easeOutQuad, () => done = true));
        // Starting MoveBy leaves the object alone, z included. The end is start plus offset, 1 + 2
        // = 3 and 1 - 3 = -2, with z set to 0.
        Assert.Equal(new Vector3(1, 1, 4), stage.Item.Transform.LocalPosition);
        stage.StepSeconds(0.3f);
        Assert.Equal(new Vector3(3, -2, 0), stage.Item.Transform.LocalPosition);
        Assert.True(done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_along_one_axis_takes_the_other_two_from_the_guide(bool alongX)
    {
        using var stage = new TweenStage(2);
        var guide = stage.Objects[1].Transform;
        guide.LocalPosition = new Vector3(7, 8, 9);
        var done = false;
        if (alongX) TweenFX.MoveAlongXxis(stage.Item, guide, -5, 5, 0.25f, EaseType.linear, () => done = true);
        else TweenFX.MoveAlongYxis(stage.Item, guide, -5, 5, 0.25f, EaseType.linear, () => done = true);
        // Before any frame the item has left its own position: the moving axis is at -5 and the
        // other two come from the guide, for example (-5, 8, 9) along x.
        Assert.Equal(alongX ? new Vector3(-5, 8, 9) : new Vector3(7, -5, 9), stage.Item.Transform.LocalPosition);
        stage.StepSeconds(0.25f);
        Assert.Equal(alongX ? new Vector3(5, 8, 9) : new Vector3(7, 5, 9), stage.Item.Transform.LocalPosition);
        Assert.True(done);
    }

    /// <summary>
    /// Home places of a three-object column, 100 apart downwards. The tests share this one list, so
    /// nothing may change it.
    /// </summary>
    static readonly List<Vector3> Rest = [new(0, 0, 0), new(0, -100, 0), new(0, -200, 0)];

    /// Frame in which each object first left its start position.
    static (int[] Started, Routine Routine) Slide(TweenStage stage, bool isPopIn, bool isFromLeft, int frames)
    {
        var routine = stage.Fx.StartRoutine(stage.Fx.XInOutStackAnimation(stage.Objects, Rest, 300, isPopIn, isFromLeft));
        // Taken after the routine has started, so that any placing done at the start doesn't count
        // as movement.
        var starts = stage.Objects.Select(o => o.Transform.LocalPosition).ToArray();
        var started = new int[stage.Objects.Count];
        stage.Watch(frames, frame =>
        {
            for (var i = 0; i < started.Length; i++)
                if (started[i] == 0 && stage.Objects[i].Transform.LocalPosition != starts[i]) started[i] = frame;
        });
        return (started, routine);
    }

    [Fact]
    public void A_pop_in_from_the_left_starts_the_last_object_first_a_tenth_apart_and_lands_them_home()
    {
        using var stage = new TweenStage(3);
        var routine = stage.Fx.StartRoutine(stage.Fx.XInOutStackAnimation(stage.Objects, Rest, 300, true, true));
        Assert.Equal(new Vector3(-300, -100, 0), stage.Objects[1].Transform.LocalPosition);
        var started = new int[3];
        stage.Watch(30, frame =>
        {
            // Each home x is 0, so every object waits at -300 and one comparison serves all three.
            for (var i = 0; i < 3; i++)
                if (started[i] == 0 && stage.Objects[i].Transform.LocalPosition.X != -300) started[i] = frame;
        });

        // Object 2 moves from the first frame, 1 six frames (0.1 s) later, 0 six after that.
        Assert.Equal([13, 7, 1], started);
        // Object 0 sets off only in frame 13, so the animation is still busy after 30 frames.
        Assert.False(routine.IsDone);
        stage.StepSeconds(0.5f);
        Assert.True(routine.IsDone);
        for (var i = 0; i < 3; i++) Assert.Equal(Rest[i], stage.Objects[i].Transform.LocalPosition);
    }

    [Fact]
    public void A_pop_in_bumps_each_object_past_its_place_as_it_lands()
    {
        using var stage = new TweenStage(1);
        var landed = false;
        var furthest = 0f;
        var routine = stage.Fx.StartRoutine(stage.Fx.XInOutStackAnimation(stage.Objects, [Vector3.Zero], 300, true, false));
        stage.Watch(60, _ =>
        {
            var x = stage.Item.Transform.LocalPosition.X;
            // The object comes in from +300, so larger x values before landing are no bump.
            // Tracking starts only once x has been exactly 0.
            if (x == 0) landed = true;
            if (landed) furthest = MathF.Max(furthest, x);
        });
        // From the right it bumps on along +x by up to 50 before settling.
        Assert.InRange(furthest, 40, 50);
        Assert.True(routine.IsDone);
        Assert.Equal(Vector3.Zero, stage.Item.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, 0, 1, 2)]   // out to the left: first to last
    [InlineData(false, 2, 1, 0)]  // out to the right: last to first
    public void A_pop_out_slides_every_object_off_by_the_offset_in_order(bool isFromLeft, int first, int second, int third)
    {
        using var stage = new TweenStage(3);
        // A start away from home shows that the end comes from the home place and not from where
        // the object stood: object 1 leaves to the left at (-300, -100, 0).
        for (var i = 0; i < 3; i++) stage.Objects[i].Transform.LocalPosition = new Vector3(55, 55, 0);
        var (started, routine) = Slide(stage, isPopIn: false, isFromLeft, 70);

        Assert.Equal(1, started[first]);
        Assert.Equal(7, started[second]);
        Assert.Equal(13, started[third]);
        Assert.True(routine.IsDone);
        var dx = isFromLeft ? -300 : 300;
        for (var i = 0; i < 3; i++) Assert.Equal(Rest[i] + new Vector3(dx, 0, 0), stage.Objects[i].Transform.LocalPosition);
    }

    [Fact]
    public void An_empty_stack_ends_at_once()
    {
        using var stage = new TweenStage(0);
        // No frame is stepped, so with no objects the routine must finish while it is being
        // started.
        var routine = stage.Fx.StartRoutine(stage.Fx.XInOutStackAnimation([], [], 300, true, true));
        Assert.True(routine.IsDone);
    }
}
