/*
 * Plays animator controllers written as YAML in a headless host and checks their events,
 * transitions, sprites and property tracks. Controller parses the text and insists that it has no
 * faults; Run puts the result on an Actor beside an EventRecorder and loads the scene. A test then
 * sets parameters or calls Play, steps the host, and reads the current state, the driven
 * components or the recorded calls. Expected values follow from frames of 1/60 second.
 */
using System.Numerics;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Content;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Tests.Content;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.Animation;

/// Records the animation events it receives, with the game and real time of each.
public sealed class EventRecorder : Component
{
    /// <summary>
    /// Both clocks are kept so that a test can tell which one an event followed. Argument is null
    /// for the methods that take none.
    /// </summary>
    public readonly List<(string Method, object? Argument, double Game, double Real)> Calls = [];

    /// <summary>
    /// Nothing here calls these methods: clips reach them through the method name in their YAML,
    /// private ones included. Renaming one means changing the YAML strings too.
    /// </summary>
    void Mark() => Calls.Add(("Mark", null, Engine.Time.TimeSinceStart, Engine.Time.RealTimeSinceStart));
    void Jumped() => Calls.Add(("Jumped", null, Engine.Time.TimeSinceStart, Engine.Time.RealTimeSinceStart));
    public void Score(int points) => Calls.Add(("Score", points, Engine.Time.TimeSinceStart, Engine.Time.RealTimeSinceStart));
}

public sealed class AnimatorTests
{
    /// <summary>
    /// The parser collects faults instead of throwing, so they are asserted empty here; a slip in a
    /// test's YAML then fails at once and not as a puzzling animation result.
    /// </summary>
    static AnimatorController Controller(string yaml)
    {
        var faults = new ContentFaults();
        var root = YamlNodes.Parse("test.anim.yaml", yaml, faults)!;
        var controller = ControllerFile.Parse("test", "test.anim.yaml", root, new AssetLibrary(ContentFixture.Good), faults);
        Assert.Empty(faults.All);
        return controller;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The animator and recorder are
    /// assigned while the scene loads, so they are ready on return.
    /// </summary>
    static (HeadlessHost Host, Animator Animator, EventRecorder Recorder) Run(AnimatorController controller, bool realTimeField = false, Action<Engine, SceneObject>? extra = null)
    {
        Animator animator = null!;
        EventRecorder recorder = null!;
        var host = new HeadlessHost(new BuildList().Add(0, "T", e =>
        {
            var o = e.CreateObject("Actor");
            // Runs before the animator is added, so the renderers and child objects that a clip
            // drives already exist when the controller is assigned.
            extra?.Invoke(e, o);
            recorder = o.AddComponent<EventRecorder>();
            animator = o.AddComponent<Animator>();
            animator.UseRealTime = realTimeField;
            animator.Controller = controller;
        }));
        host.Load(0);
        return (host, animator, recorder);
    }

    const string EventAtHalf = """
        states:
          Card:
            length: 1
            events:
              - { time: 0.5, method: Mark }
        """;

    [Fact]
    public void An_event_fires_once_at_its_clip_time_in_game_time()
    {
        var (host, _, recorder) = Run(Controller(EventAtHalf));
        using var _ = host;
        // Stops short of the event at 0.5. The further second below runs past the end of the clip,
        // where a repeated event would show up.
        host.StepSeconds(0.45f);
        Assert.Empty(recorder.Calls);
        host.StepSeconds(1);
        var call = Assert.Single(recorder.Calls);
        // An event fires on the first frame at or after its time, so it may come up to one frame
        // late; 1e-4 covers rounding.
        Assert.InRange(call.Game, 0.5, 0.5 + 1 / 60.0 + 1e-4);
    }

    [Theory]
    [InlineData(true, false)]   // the controller runs on real time
    [InlineData(false, true)]   // the animator is switched to real time
    public void A_real_time_animation_fires_its_event_while_the_time_scale_is_0(bool controllerSaysReal, bool animatorSaysReal)
    {
        var (host, animator, recorder) = Run(Controller((controllerSaysReal ? "time: real\n" : "") + EventAtHalf), animatorSaysReal);
        using var _ = host;
        // A control run: the same clip on game time, stopped in the same way, must stay silent.
        var (scaled, __, scaledRecorder) = Run(Controller(EventAtHalf));
        using var ___ = scaled;
        host.Engine.Time.TimeScale = 0;
        scaled.Engine.Time.TimeScale = 0;
        host.StepSeconds(1);
        scaled.StepSeconds(1);

        var call = Assert.Single(recorder.Calls);
        // Game time has not moved from 0, while real time has reached the event.
        Assert.Equal(0, call.Game);
        Assert.InRange(call.Real, 0.5, 0.5 + 1 / 60.0 + 1e-4);
        Assert.True(animator.RunsOnRealTime);
        Assert.Empty(scaledRecorder.Calls); // a game-time animation is frozen
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_loop_with_the_argument()
    {
        // An event at time 0 fires on entering the state and again at each return to the start.
        var (host, _, recorder) = Run(Controller("""
            states:
              Spin:
                length: 0.5
                loop: true
                events:
                  - { time: 0, method: Score, argument: 7 }
            """));
        using var _ = host;
        host.StepSeconds(1.2f);
        Assert.Equal(3, recorder.Calls.Count); // at 0, 0.5 and 1.0
        Assert.All(recorder.Calls, c => Assert.Equal(7, c.Argument));
    }

    /// <summary>
    /// Idle is the start. Lives begins at 3, so the route from any state to Dead stays closed until
    /// a test sets it to 0. Jump has no condition for leaving: exit 1 sends it back to Idle after
    /// one full play of its 0.2 second clip.
    /// </summary>
    const string Jumping = """
        parameters: { Jump: trigger, Run: bool, Speed: float, Lives: int 3 }
        default: Idle
        states:
          Idle: { length: 1, loop: true }
          Run: { length: 1, loop: true }
          Fast: { length: 1, loop: true }
          Dead: { length: 1 }
          Jump:
            length: 0.2
            events: [{ time: 0, method: Jumped }]
        transitions:
          - { from: Idle, to: Jump, when: [Jump] }
          - { from: Jump, to: Idle, exit: 1 }
          - { from: Idle, to: Run, when: [Run] }
          - { from: Run, to: Fast, when: ["Speed > 2"] }
          - { from: Fast, to: Idle, when: ["!Run"] }
          - { from: any, to: Dead, when: ["Lives == 0"] }
        """;

    [Fact]
    public void A_trigger_fires_its_transition_once()
    {
        var (host, animator, recorder) = Run(Controller(Jumping));
        using var _ = host;
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", animator.CurrentState);
        // Taking the transition uses the trigger up. If it stayed set, Idle would jump again as
        // soon as the clip was over.
        Assert.False(animator.IsTriggerSet("Jump"));
        // Covers the 0.2 second jump and leaves time in Idle for a second one, which the single
        // recorded call rules out.
        host.StepSeconds(1);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Single(recorder.Calls, c => c.Method == "Jumped");
    }

    [Fact]
    public void Bool_float_and_int_parameters_pick_transitions()
    {
        var (host, animator, _) = Run(Controller(Jumping));
        using var _ = host;
        // The starting value comes from "int 3" in the YAML, without any call to SetInteger.
        Assert.Equal(3, animator.GetInteger("Lives"));
        animator.SetBool("Run", true);
        // Setting a parameter only stores it; the transition is taken during a step, so each
        // change here is followed by one.
        host.Step();
        Assert.Equal("Run", animator.CurrentState);
        animator.SetFloat("Speed", 2);
        host.Step();
        Assert.Equal("Run", animator.CurrentState); // 2 is not above 2
        animator.SetFloat("Speed", 2.5f);
        host.Step();
        Assert.Equal("Fast", animator.CurrentState);
        // Speed is still 2.5, but the way from Idle to Run needs Run, so the animator comes to
        // rest in Idle.
        animator.SetBool("Run", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetInteger("Lives", 0);
        host.Step();
        Assert.Equal("Dead", animator.CurrentState);
        host.Step(5);
        Assert.Equal("Dead", animator.CurrentState); // from any state, but not again into itself
        // Five steps add about 0.083 seconds. If the condition, which still holds, kept entering
        // Dead again, the state time would stay near 0.
        Assert.True(animator.StateTime > 0.05f);
    }

    [Fact]
    public void A_transition_with_an_exit_time_waits_for_the_clip()
    {
        var (host, animator, _) = Run(Controller(Jumping));
        using var _ = host;
        animator.Play("Jump");
        // At 0.15 of 0.2 seconds the exit time is not reached; the next 0.1 takes it past the end.
        host.StepSeconds(0.15f);
        Assert.Equal("Jump", animator.CurrentState);
        host.StepSeconds(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprite_clips_drive_the_renderer_or_ui_image_and_Play_switches_at_once(bool onUi)
    {
        var (host, animator, _) = Run(Controller("""
            states:
              Idle: { sprites: hero/idle, rate: 2, loop: true }
              Run:
                sprites: hero/run
                rate: 2
                tracks: [{ property: alpha, keys: [[0, 0.25], [1, 1]] }]
            """), extra: (_, o) =>
        {
            if (onUi) o.AddComponent<UIImage>();
            else o.AddComponent<SpriteRenderer>();
        });
        using var _ = host;
        // Looks the component up by the case being run, so the same checks cover SpriteRenderer
        // and UIImage.
        Sprite? Shown() => onUi ? animator.GetComponent<UIImage>()!.Sprite : animator.GetComponent<SpriteRenderer>()!.Sprite;
        Color Tint() => onUi ? animator.GetComponent<UIImage>()!.Color : animator.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal("hero/idle/0", Shown()!.Name);
        // Rate 2 shows each sprite for half a second: 0.55 falls on the second one, and 1.05 is
        // back on the first.
        host.StepSeconds(0.55f);
        Assert.Equal("hero/idle/1", Shown()!.Name);
        host.StepSeconds(0.5f);
        Assert.Equal("hero/idle/0", Shown()!.Name); // looped
        // No step follows before the checks: Play itself shows the first sprite and applies the
        // alpha key at time 0.
        animator.Play("Run");
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal("hero/run/0", Shown()!.Name);
        Assert.Equal(0.25f, Tint().A);
    }

    [Fact]
    public void Property_tracks_move_tint_and_switch_objects()
    {
        SceneObject child = null!;
        var (host, animator, _) = Run(Controller("""
            states:
              Show:
                tracks:
                  - { property: position, keys: [[0, [0, 0]], [1, [4, 2]]] }
                  - { property: scale, keys: [[0, 1], [1, 3]] }
                  - { property: alpha, keys: [[0, 0], [1, 1]] }
                  - { property: active, target: Light, keys: [[0, false], [0.5, true]] }
            """), extra: (e, o) =>
        {
            o.AddComponent<SpriteRenderer>();
            child = e.CreateObject("Light", o.Transform);
        });
        using var _ = host;
        // Loading the scene has already applied the keys at time 0, before any step.
        Assert.False(child.ActiveSelf);
        // Thirty steps make half a second, the middle of the one-second tracks: position (2, 1),
        // scale 1 + 2 * 0.5 = 2 and alpha 0.5. The active track does not blend; it switches on at
        // its key at 0.5.
        host.Step(30);
        var t = animator.Transform;
        Assert.Equal(2, t.LocalPosition.X, 3);
        Assert.Equal(1, t.LocalPosition.Y, 3);
        Assert.Equal(2, t.LocalScale.X, 3);
        // The single scale number leaves Z at 1.
        Assert.Equal(1, t.LocalScale.Z);
        Assert.Equal(0.5f, animator.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.True(child.ActiveSelf);
        host.Step(60);
        Assert.Equal(new Vector3(4, 2, 0), t.LocalPosition); // a clip that does not loop holds its end

        // ...and, once played out, leaves the object to code.
        t.LocalPosition = new Vector3(9, 9, 0);
        // The last key of the active track says true, so staying off shows that the finished clip
        // no longer writes.
        child.SetActive(false);
        host.Step(5);
        Assert.Equal(new Vector3(9, 9, 0), t.LocalPosition);
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void Material_tracks_drive_the_renderers_own_material_until_another_state_takes_over()
    {
        var shared = new Material("Shared");
        // Unlike 0, this value lets the checks below tell a restored material from one that was
        // merely reset.
        shared.SetFloat(Material.FlashAmount, 0.25f);
        SpriteRenderer other = null!;
        var (host, animator, _) = Run(Controller("""
            states:
              Idle: { loop: true }
              Hurt:
                tracks:
                  - { property: material, name: _FlashAmount, keys: [[0, 1], [1, 0]] }
                  - { property: material, name: _DissolveAmount, keys: [[0, 0], [1, 1]] }
            """), extra: (e, o) =>
        {
            o.AddComponent<SpriteRenderer>().SharedMaterial = shared;
            other = e.CreateObject("Other").AddComponent<SpriteRenderer>();
            other.SharedMaterial = shared;
        });
        using var _ = host;
        var renderer = animator.GetComponent<SpriteRenderer>()!;
        // Asks for DrawMaterial on every call, because which material the renderer draws with can
        // change as the state does.
        float Flash() => renderer.DrawMaterial!.GetFloat(Material.FlashAmount);

        animator.Play("Hurt");
        Assert.Equal(1, Flash());
        // Fifteen steps are a quarter of a second, so flash falls from 1 to 0.75 while dissolve
        // rises from 0 to 0.25.
        host.Step(15);
        Assert.Equal(0.75f, Flash(), 3);
        Assert.Equal(0.25f, renderer.DrawMaterial!.GetFloat(Material.DissolveAmount), 3);
        Assert.Same(shared, other.DrawMaterial);   // the others sharing it keep their look
        // The values were written to the renderer's own material, so the shared one keeps its
        // 0.25.
        Assert.Equal(0.25f, shared.GetFloat(Material.FlashAmount));

        // Cut short, the state leaves the material as it found it.
        animator.Play("Idle");
        Assert.Equal(0.25f, Flash());
        // The shared material never had this property set, so leaving the state brings it back to
        // 0.
        Assert.Equal(0, renderer.DrawMaterial!.GetFloat(Material.DissolveAmount));
    }

    [Fact]
    public void A_material_track_without_a_property_name_is_a_content_fault()
    {
        // Parses by hand because the Controller helper would fail on the very fault expected here.
        var faults = new ContentFaults();
        var root = YamlNodes.Parse("test.anim.yaml", """
            states:
              Hurt: { tracks: [{ property: material, keys: [[0, 1]] }] }
            """, faults)!;
        ControllerFile.Parse("test", "test.anim.yaml", root, new AssetLibrary(ContentFixture.Good), faults);
        Assert.Contains(faults.All, f => f.Message.Contains("names the property"));
    }

    [Fact]
    public void Unknown_states_and_parameters_are_logged_once_and_ignored()
    {
        var (host, animator, _) = Run(Controller(Jumping));
        using var _ = host;
        animator.Play("Jupm");
        // The repeat must add no second line: the two errors counted below are one for the state
        // and one for the parameter.
        animator.Play("Jupm");
        animator.SetBool("Running", true);
        // No step has run; loading the scene entered the default state and the failed Play left it
        // there.
        Assert.Equal("Idle", animator.CurrentState);
        var errors = host.Engine.Log.Lines.Where(l => l.Kind == LogKind.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("no state 'Jupm' (did you mean 'Jump'?)", errors[0]);
        Assert.Contains("no parameter 'Running'", errors[1]);
    }
}
