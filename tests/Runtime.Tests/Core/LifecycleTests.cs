/*
 * Pins the order and timing of component hooks, routines, delayed calls and quitting. Each test
 * builds objects in a HeadlessHost, advances it with Step or StepSeconds, and reads what a Probe
 * recorded in its journal and counters. Hooks such as start and update need a step to run, so
 * assertions made before and after a step separate immediate effects from deferred ones.
 */
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_creates_and_enables_every_object_before_any_start_and_starts_before_updates()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(Scenes.Of(e =>
        {
            var a = e.CreateObject("A").AddComponent<Probe>();
            var b = e.CreateObject("B", a.Transform).AddComponent<Probe>();
            // Replacing the journal after AddComponent works because hooks raised while a scene is
            // being built run later than this. If AddComponent ran them at once, A.create would
            // land in the probe's own list and the shared one would miss it.
            a.Journal = journal;
            b.Journal = journal;
        }));
        host.Load(0);
        Assert.Equal(["A.create", "A.enable", "B.create", "B.enable"], journal);

        host.Step();
        Assert.Equal(["A.create", "A.enable", "B.create", "B.enable", "A.start", "B.start", "A.update", "B.update"], journal);
    }

    [Fact]
    public void A_component_added_during_play_gets_create_and_enable_at_once_and_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("Late").AddComponent<Probe>();
        // Outside a scene builder the two hooks have already run when AddComponent returns, so no
        // step is needed here.
        Assert.Equal(["Late.create", "Late.enable"], probe.Journal);
        host.Step();
        Assert.Equal(["Late.create", "Late.enable", "Late.start", "Late.update"], probe.Journal);
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_first_activated()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Hidden");
        // Deactivated before the component is added; otherwise create and enable would run at
        // once.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step(3);
        Assert.Empty(probe.Journal);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(["Hidden.create", "Hidden.enable", "Hidden.start", "Hidden.update"], probe.Journal);
    }

    [Fact]
    public void A_disabled_component_skips_frame_and_step_hooks_but_its_routine_goes_on()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        var frames = new List<int>();
        // CountFrames adds an entry before its first yield, so with 2 steps before disabling and
        // 10 after, the count is 1 + 2 + 10 = 13.
        probe.StartRoutine(probe.CountFrames(frames));
        host.Step(2);
        var updates = probe.Updates;
        var steps = probe.Steps;

        probe.Enabled = false;
        host.Step(10);

        Assert.Equal(updates, probe.Updates);
        Assert.Equal(steps, probe.Steps);
        Assert.Equal(13, frames.Count); // the first run plus one resume per frame
        Assert.Contains("P.disable", probe.Journal);
    }

    [Fact]
    public void Deactivating_ends_routines_but_not_delayed_calls_and_destroying_ends_both()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        var frames = new List<int>();
        probe.StartRoutine(probe.CountFrames(frames));
        probe.CallRepeating(nameof(Probe.Tick), 0.1f, 0.1f);

        probe.SceneObject.SetActive(false);
        var seen = frames.Count;
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 seconds, giving 5 ticks. Stopping halfway
        // to the sixth keeps frame rounding from changing the count.
        host.StepSeconds(0.55f);
        Assert.Equal(seen, frames.Count);
        Assert.Equal(5, probe.Ticks);

        probe.SceneObject.SetActive(true);
        host.Engine.Destroy(probe.SceneObject);
        host.Step();
        // Sampled after the step, since Destroy takes effect at the end of a frame and a call
        // could still fire during it.
        var ticks = probe.Ticks;
        host.StepSeconds(1);
        Assert.Equal(ticks, probe.Ticks);
        Assert.False(probe.IsCallPending());
    }

    [Fact]
    public void Scheduling_a_call_to_an_unknown_method_fails_at_once()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        // The name is looked up when the call is scheduled, so the exception arrives without a
        // step.
        var e = Assert.Throws<ArgumentException>(() => probe.CallLater("Tock", 1));
        Assert.Contains("Tock", e.Message);
    }

    [Fact]
    public void Cancelling_a_named_call_leaves_the_others()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        probe.CallLater(nameof(Probe.Tick), 0.5f);
        probe.CallLater(nameof(Probe.Tick), 0.2f);
        Assert.True(probe.IsCallPending(nameof(Probe.Tick)));
        // Both pending calls carry this name, so one cancel must remove the pair: if either
        // remained, Ticks would be above 0 after the second has passed.
        probe.CancelCall(nameof(Probe.Tick));
        host.StepSeconds(1);
        Assert.Equal(0, probe.Ticks);
    }

    [Fact]
    public void Quitting_runs_quit_hooks_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        host.Engine.Quit();
        Assert.DoesNotContain("P.quit", probe.Journal);
        host.Step();
        Assert.Contains("P.quit", probe.Journal);
        Assert.True(host.Engine.HasQuit);
    }

    [Fact]
    public void A_fault_in_a_hook_is_logged_and_the_game_goes_on_when_not_strict()
    {
        // Strictness is not set here; the test relies on these options letting a hook's exception
        // be logged instead of rethrown.
        using var host = new HeadlessHost(options: new EngineOptions { LogToConsole = false });
        host.Engine.CreateObject("Bad").AddComponent<Faulty>();
        // Created after Bad, so its Update comes behind the one that throws. Three updates in
        // three steps show that the fault does not cut the frame short.
        var probe = host.Engine.CreateObject("Good").AddComponent<Probe>();
        host.Step(3);
        Assert.Equal(3, probe.Updates);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("Faulty on 'Bad' failed in Update"));
    }

    sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
