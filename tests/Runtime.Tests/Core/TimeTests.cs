/*
 * Checks scaled, capped and real time, physics steps and routine waits by driving a HeadlessHost
 * frame by frame. Waiter counts its physics steps and raises a flag after each wait, while Nester
 * records the order in which nested routines run. Tests that compare step counts run one frame
 * first, so that starting the component is not part of the measurement. The expected numbers come
 * from frames of 1/60 s unless a test sets another length, physics steps of 0.02 s, and at most
 * 0.1 s of game time per frame.
 */
using System.Collections;
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

public class TimeTests
{
    sealed class Waiter : Component
    {
        public bool GameWaitDone;
        public bool RealWaitDone;
        public bool StepWaitDone;
        public int StepsAtWake;
        public int Steps;

        protected override void PhysicsUpdate() => Steps++;

        public IEnumerator GameWait(float s) { yield return new WaitSeconds(s); GameWaitDone = true; }
        public IEnumerator RealWait(float s) { yield return new WaitRealSeconds(s); RealWaitDone = true; }
        /// <summary>
        /// Steps is copied on waking, so the test can tell whether the routine resumed before or
        /// after that step's PhysicsUpdate.
        /// </summary>
        public IEnumerator StepWait() { yield return WaitPhysicsStep.Instance; StepWaitDone = true; StepsAtWake = Steps; }
    }

    [Fact]
    public void Real_time_waits_run_while_time_is_frozen_and_game_time_waits_do_not()
    {
        using var host = new HeadlessHost();
        var w = host.Engine.CreateObject("W").AddComponent<Waiter>();
        host.Engine.Time.TimeScale = 0;
        w.StartRoutine(w.GameWait(0.5f));
        w.StartRoutine(w.RealWait(0.5f));
        host.StepSeconds(1);

        Assert.True(w.RealWaitDone);
        Assert.False(w.GameWaitDone);
        Assert.Equal(0, w.Steps);

        host.Engine.Time.TimeScale = 1;
        // The frozen second must not count towards the game wait, so its full 0.5 s is still to
        // run; the extra 0.01 s keeps rounding from deciding the result.
        host.StepSeconds(0.51f);
        Assert.True(w.GameWaitDone);
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int steps)
    {
        using var host = new HeadlessHost();
        var w = host.Engine.CreateObject("W").AddComponent<Waiter>();
        host.Step(); // start
        host.Engine.Time.TimeScale = scale;
        var before = w.Steps;
        host.Step(frames);
        // Sixty frames are one real second: at scale 1 that is 1 / 0.02 = 50 steps, at 0.5 it is
        // 25, and at 0 none.
        Assert.Equal(steps, w.Steps - before);
    }

    [Fact]
    public void A_long_frame_counts_as_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost(frameSeconds: 2f);
        var w = host.Engine.CreateObject("W").AddComponent<Waiter>();
        host.Step(); // start
        var before = w.Steps;
        host.Step();
        Assert.Equal(0.1f, host.Engine.Time.DeltaTime, 5);
        // The 2 s frame is cut to 0.1 s before steps are counted, so 0.1 / 0.02 gives 5 steps and
        // not 100.
        Assert.Equal(5, w.Steps - before);
    }

    [Fact]
    public void Slow_frames_cap_game_time_but_real_time_waits_keep_their_seconds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var w = host.Engine.CreateObject("W").AddComponent<Waiter>();
        host.Step();
        w.StartRoutine(w.RealWait(1));
        w.StartRoutine(w.GameWait(0.35f));
        // After three frames the real wait has 0.75 of its 1 s. The fourth brings it to 1 s and
        // game time to 0.4 s, past the 0.35 s wait. With the starting frame that makes five: 1.25
        // s real and 0.5 s game time.
        host.Step(3);
        Assert.False(w.RealWaitDone);
        Assert.False(w.GameWaitDone); // 0.3 s of game time so far
        host.Step();

        Assert.True(w.RealWaitDone);
        Assert.True(w.GameWaitDone);
        Assert.Equal(0.25f, host.Engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(1.25, host.Engine.Time.RealTimeSinceStart, 4);
        Assert.Equal(0.5, host.Engine.Time.TimeSinceStart, 4);
    }

    [Fact]
    public void A_routine_waiting_on_a_physics_step_wakes_after_the_next_one()
    {
        using var host = new HeadlessHost();
        var w = host.Engine.CreateObject("W").AddComponent<Waiter>();
        host.Step();
        w.StartRoutine(w.StepWait());
        var steps = w.Steps;
        // A frame of about 0.0167 s is shorter than a 0.02 s step and may hold none, so two frames
        // are run to be sure of one.
        host.Step(2);
        Assert.True(w.StepWaitDone);
        Assert.Equal(steps + 1, w.StepsAtWake);
    }

    sealed class Nester : Component
    {
        public List<string> Trace = [];
        public IEnumerator Outer()
        {
            Trace.Add("outer-begin");
            yield return Inner();
            Trace.Add("outer-end");
        }
        IEnumerator Inner()
        {
            Trace.Add("inner-begin");
            yield return new WaitSeconds(0.1f);
            Trace.Add("inner-end");
        }
    }

    [Fact]
    public void A_nested_routine_finishes_before_its_parent_goes_on_and_stopping_ends_both()
    {
        using var host = new HeadlessHost();
        var n = host.Engine.CreateObject("N").AddComponent<Nester>();
        n.StartRoutine(n.Outer());
        host.StepSeconds(0.2f);
        Assert.Equal(["outer-begin", "inner-begin", "inner-end", "outer-end"], n.Trace);

        n.Trace.Clear();
        var r = n.StartRoutine(n.Outer());
        // The routine is stopped before any frame runs, yet both begin entries are expected:
        // StartRoutine runs at once to the first real wait, through the nested routine as well.
        n.StopRoutine(r);
        host.StepSeconds(0.2f);
        Assert.Equal(["outer-begin", "inner-begin"], n.Trace);
        Assert.True(r.IsDone);
    }
}
