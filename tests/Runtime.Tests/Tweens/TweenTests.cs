/*
 * Checks TweenSystem by creating tweens on scene objects, stepping a headless host and reading the
 * transforms and callbacks. The constructor loads scene 0 with a parent, its child box and an
 * unrelated object, and every test works on those. Steps advance time by a sixtieth of a second,
 * so expected values can be worked out by frame count. Two flags matter throughout: IsDone says a
 * tween has ended in any way, while HasCompleted says it reached its end.
 */
using System.Numerics;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Runtime.Tests.Tweens;

/// Takes the values a value tween hands to it by name.
public sealed class ValueSink : Component
{
    public readonly List<float> Values = [];

    /// <summary>
    /// Reached by its name, passed as a string in the value tween test, so renaming it breaks that
    /// test without a compile error.
    /// </summary>
    void Level(float value) => Values.Add(value);
}

public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost _host;
    SceneObject _parent = null!;
    SceneObject _box = null!;
    SceneObject _other = null!;

    public TweenTests() : this(HeadlessHost.ForTests()) { }

    TweenTests(EngineOptions options)
    {
        _host = new HeadlessHost(new BuildList()
            .Add(0, "Tweens", e =>
            {
                _parent = e.CreateObject("Parent");
                // The offset makes local and world positions of the box differ, so a tween that
                // mixes them up lands in the wrong place.
                _parent.Transform.Position = new Vector3(10, 0, 0);
                _box = e.CreateObject("Box", _parent.Transform);
                _other = e.CreateObject("Other");
            })
            .Add(1, "Empty", _ => { }), options);
        _host.Load(0);
    }

    /// <summary>
    /// With ThrowHookFaults off, an exception thrown by a callback goes to the log instead of out
    /// of the step, which lets a test look at what happens afterwards.
    /// </summary>
    static TweenTests Lenient() => new(new EngineOptions { Seed = 1, LogToConsole = false, ThrowHookFaults = false });

    TweenSystem Tweens => _host.Engine.Tweens;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    public void A_move_arrives_exactly_at_its_target_after_its_time_and_completes_once(Ease ease)
    {
        var target = new Vector3(3.3f, -1.7f, 0.1f);
        var completions = 0;
        var tween = Tweens.MoveTo(_box, target, 1, local: true).Eased(ease).OnComplete(() => completions++);

        // One second is 60 frames. After 59 the move must be short of its target, and the 60th
        // must land on it exactly, with no tolerance, even for curves that overshoot.
        _host.Step(59);
        Assert.NotEqual(target, _box.Transform.LocalPosition);
        Assert.Equal(0, completions);
        Assert.False(tween.IsDone);

        _host.Step();
        Assert.Equal(target, _box.Transform.LocalPosition);
        Assert.Equal(1, completions);
        Assert.True(tween.HasCompleted);

        _host.Step(30);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_linear_move_is_half_way_at_half_time_and_counts_from_the_frame_after_it_was_made()
    {
        // Frames that ran before the tween was made must not count towards it. Fifteen frames are
        // 0.25 of 0.5 seconds, which gives 3 of the 6 units.
        _host.Step(5);
        Tweens.MoveTo(_box, new Vector3(6, 0, 0), 0.5f, local: true).Eased(Ease.Linear);
        Assert.Equal(Vector3.Zero, _box.Transform.LocalPosition);
        _host.Step(15);
        Assert.Equal(3, _box.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_world_move_lands_on_the_world_point_under_a_moved_parent()
    {
        Tweens.MoveTo(_box, new Vector3(1, 2, 0), 0.25f);
        _host.StepSeconds(0.25f);
        Assert.Equal(1, _box.Transform.Position.X, 4);
        Assert.Equal(2, _box.Transform.Position.Y, 4);
        // The parent stands at x = 10, so the world point 1 is local −9.
        Assert.Equal(-9, _box.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_delayed_tween_waits_and_starts_from_where_the_object_is_when_it_begins()
    {
        var tween = Tweens.MoveTo(_box, new Vector3(4, 0, 0), 0.5f, local: true).Eased(Ease.Linear).After(0.5f);
        _host.StepSeconds(0.25f);
        // Moved during the delay. The start is read when the delay ends, so half way through the
        // move x is 3, between 2 and 4; a start taken at creation would give 2.
        _box.Transform.LocalPosition = new Vector3(2, 0, 0);
        _host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(2, 0, 0), _box.Transform.LocalPosition);
        _host.StepSeconds(0.25f);
        Assert.Equal(3, _box.Transform.LocalPosition.X, 3);
        _host.StepSeconds(0.25f);
        Assert.True(tween.HasCompleted);
        Assert.Equal(new Vector3(4, 0, 0), _box.Transform.LocalPosition);
    }

    [Fact]
    public void Stopping_an_objects_tweens_leaves_them_where_they_are_without_completing()
    {
        var completed = 0;
        Tweens.MoveTo(_box, new Vector3(5, 0, 0), 1, local: true).OnComplete(() => completed++);
        Tweens.ScaleTo(_box, new Vector3(3), 1).OnComplete(() => completed++);
        // Adding 100 tells this completion from the other two: a total of exactly 100 means the
        // stopped tweens never reported and this one did so once.
        var others = Tweens.MoveTo(_other, new Vector3(0, 5, 0), 1).OnComplete(() => completed += 100);
        _host.StepSeconds(0.5f);

        Tweens.Stop(_box);
        var position = _box.Transform.LocalPosition;
        var scale = _box.Transform.LocalScale;
        Assert.False(Tweens.IsTweening(_box));
        _host.StepSeconds(1);

        Assert.Equal(position, _box.Transform.LocalPosition);
        Assert.Equal(scale, _box.Transform.LocalScale);
        Assert.True(others.HasCompleted);
        Assert.Equal(100, completed);
    }

    [Fact]
    public void A_destroyed_object_ends_its_tweens_without_a_fault_and_is_not_touched()
    {
        var completed = false;
        var move = Tweens.MoveTo(_box, new Vector3(5, 0, 0), 1, local: true).OnComplete(() => completed = true);
        var delivered = 0;
        var value = Tweens.ValueTo(_box, 0, 1, 1, _ => delivered++);
        _host.StepSeconds(0.5f);
        // Destroying the parent takes the box with it, so the tweens end although their own object
        // was not named.
        _host.Engine.Destroy(_parent);
        var deliveredBefore = delivered;
        var position = _box.Transform.LocalPosition;
        // A callback attached after the object is gone must not run either.
        value.OnComplete(() => completed = true);

        _host.StepSeconds(1);

        Assert.False(completed);
        Assert.Equal(deliveredBefore, delivered);
        Assert.True(move.IsDone && value.IsDone);
        Assert.False(move.HasCompleted);
        Assert.Equal(position, _box.Transform.LocalPosition);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_scene_load_ends_the_tweens_of_the_old_scene()
    {
        var move = Tweens.MoveTo(_other, new Vector3(5, 0, 0), 1);
        _host.Step();
        _host.Engine.Scenes.Load(1);
        _host.Step(2);
        Assert.True(move.IsDone);
        Assert.False(move.HasCompleted);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Time_scale_0_freezes_a_game_time_tween_but_not_a_real_time_one()
    {
        var scaled = Tweens.MoveTo(_box, new Vector3(5, 0, 0), 0.5f, local: true);
        var real = Tweens.MoveTo(_other, new Vector3(5, 0, 0), 0.5f).OnRealTime();
        // Host time goes on while game time stands still. The scaled tween gains nothing from the
        // next second and still needs its full 0.5 seconds once the scale is back at 1.
        _host.Engine.Time.TimeScale = 0;

        _host.StepSeconds(1);

        Assert.Equal(Vector3.Zero, _box.Transform.LocalPosition);
        Assert.False(scaled.IsDone);
        Assert.True(real.HasCompleted);
        Assert.Equal(new Vector3(5, 0, 0), _other.Transform.Position);

        _host.Engine.Time.TimeScale = 1;
        _host.StepSeconds(0.5f);
        Assert.True(scaled.HasCompleted);
    }

    [Fact]
    public void A_tween_waits_while_its_object_is_inactive()
    {
        var move = Tweens.MoveTo(_other, new Vector3(5, 0, 0), 0.5f).Eased(Ease.Linear);
        _host.StepSeconds(0.25f);
        _other.SetActive(false);
        // The second spent inactive adds no progress: x stays at 2.5, and the remaining 0.25
        // seconds finish the move after reactivation.
        _host.StepSeconds(1);
        Assert.False(move.IsDone);
        Assert.Equal(2.5f, _other.Transform.Position.X, 3);
        _other.SetActive(true);
        _host.StepSeconds(0.25f);
        Assert.True(move.HasCompleted);
    }

    [Fact]
    public void A_newer_move_takes_over_from_a_running_one_which_ends_without_completing()
    {
        var first = Tweens.MoveTo(_other, new Vector3(5, 0, 0), 1);
        _host.StepSeconds(0.25f);
        var second = Tweens.MoveTo(_other, new Vector3(0, -3, 0), 0.5f);
        // By now 1.25 seconds have passed since the first move began, so it would have completed
        // if it were still running. The final x of 0 shows that it no longer writes.
        _host.StepSeconds(1);
        Assert.True(first.IsDone);
        Assert.False(first.HasCompleted);
        Assert.True(second.HasCompleted);
        Assert.Equal(new Vector3(0, -3, 0), _other.Transform.Position);
    }

    [Fact]
    public void Scale_tweens_on_different_axes_run_side_by_side_and_leave_the_rest_alone()
    {
        _box.Transform.LocalScale = new Vector3(1, 1, 7);
        // The zeros on the unselected axes must be ignored. Were they written, the scale of 7 on z
        // or the other tween's axis would be lost.
        var x = Tweens.ScaleTo(_box, new Vector3(2, 0, 0), 0.5f, Axes.X);
        var y = Tweens.ScaleTo(_box, new Vector3(0, 3, 0), 0.25f, Axes.Y);
        _host.StepSeconds(0.5f);
        Assert.True(x.HasCompleted && y.HasCompleted);
        Assert.Equal(new Vector3(2, 3, 7), _box.Transform.LocalScale);
    }

    [Fact]
    public void A_value_tween_hands_each_step_to_the_named_method_and_ends_on_the_end_value()
    {
        var sink = _box.AddComponent<ValueSink>();
        var done = 0;
        Tweens.ValueTo(_box, 2, 4, 0.5f, "Level").Eased(Ease.Linear).OnComplete(() => done++);
        _host.StepSeconds(0.5f);
        Assert.Equal(30, sink.Values.Count);
        // Half a second gives 30 calls, one a frame. The first comes after one frame of progress,
        // 2 + 2 × 1/30, so the start value 2 itself is not handed over.
        Assert.Equal(2 + 2 / 30f, sink.Values[0], 4);
        Assert.Equal(4f, sink.Values[^1]);
        Assert.Equal(sink.Values.OrderBy(v => v), sink.Values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_value_tween_to_a_missing_method_says_so_once_and_still_completes()
    {
        var done = false;
        Tweens.ValueTo(_box, 0, 1, 0.25f, "Nowhere").OnComplete(() => done = true);
        _host.StepSeconds(0.25f);
        Assert.True(done);
        // The tween runs for 15 frames, yet the missing method may be reported just once, or the
        // log would fill up.
        Assert.Single(_host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Nowhere'"));
    }

    [Fact]
    public void A_punch_rotation_swings_and_comes_back_exactly_to_its_rest()
    {
        _other.Transform.LocalEulerAngles = new Vector3(0, -180, 0);
        var rest = _other.Transform.LocalRotation;
        Tweens.PunchRotation(_other, new Vector3(0, 0, 30), 1);
        _host.StepSeconds(0.1f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // below 0.995 means a turn of more than about 11 degrees.
        Assert.True(Quaternion.Dot(rest, _other.Transform.LocalRotation) < 0.995f, "it turned");

        // A second punch mid-way starts from the rest, so punches never drift.
        var second = Tweens.PunchRotation(_other, new Vector3(0, 0, 30), 0.5f);
        _host.StepSeconds(0.5f);
        Assert.True(second.HasCompleted);
        Assert.Equal(rest, _other.Transform.LocalRotation);
    }

    /// <summary>
    /// At 1.25 seconds the second round is a quarter done: Restart is at 0.5, while PingPong is on
    /// its way back from 2, at 1.5. At 2.25 PingPong moves forward again, at 0.5.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Restart, 1.25f, 0.5f)]
    [InlineData(TweenLoop.PingPong, 1.25f, 1.5f)]
    [InlineData(TweenLoop.PingPong, 2.25f, 0.5f)]
    public void Looping_tweens_go_round_and_never_complete(TweenLoop loop, float seconds, float expectedX)
    {
        var completed = false;
        var tween = Tweens.MoveTo(_other, new Vector3(2, 0, 0), 1).Eased(Ease.Linear).Looping(loop).OnComplete(() => completed = true);
        _host.StepSeconds(seconds);
        Assert.Equal(expectedX, _other.Transform.Position.X, 3);
        Assert.False(completed);
        // A looping tween does not end by itself; after Stop, one more step lets the system drop
        // it from its count.
        tween.Stop();
        _host.Step();
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_fault_in_a_completion_is_logged_and_the_other_tweens_go_on()
    {
        // Uses a second fixture with its own world, because the completion below throws and the
        // fault has to reach the log for the other tween to be checked.
        using var lenient = Lenient();
        var tweens = lenient._host.Engine.Tweens;
        tweens.MoveTo(lenient._box, Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = tweens.MoveTo(lenient._other, Vector3.One, 0.1f);
        lenient._host.StepSeconds(0.2f);
        Assert.True(other.HasCompleted);
        Assert.Contains(lenient._host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void A_tween_needs_an_object_of_this_world()
    {
        // An object made with new, rather than by the engine, belongs to no world, and the call
        // itself throws before any frame runs.
        Assert.Throws<ArgumentException>(() => Tweens.MoveTo(new SceneObject("Template"), Vector3.One, 1));
    }
}
