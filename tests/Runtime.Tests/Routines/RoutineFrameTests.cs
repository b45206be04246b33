/*
 * Checks that a routine yielding null advances once per frame, wherever in the frame it was
 * started. Mover records the frame number at each pass of its routine, and the theory starts it
 * from Start, Update, PhysicsUpdate, a trigger contact through Relay, or a button binding.
 * Whatever the origin, the four recorded numbers must be consecutive.
 */
using System.Collections;
using System.Numerics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Tests.Physics;
using Tovasko.Runtime.Tests.UI;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.Routines;

/// A routine that waits "one frame" resumes in the next frame, whatever started it.
public sealed class RoutineFrameTests
{
    sealed class Mover : Component
    {
        public string StartFrom = "";
        public readonly List<int> Frames = [];
        bool _started;

        IEnumerator Walk()
        {
            for (var i = 0; i < 4; i++)
            {
                Frames.Add(Time.FrameCount);
                yield return null;
            }
        }

        public void Go()
        {
            // Update and PhysicsUpdate call this again and again. Without the guard several walks
            // would write into Frames together and the count of four would fail.
            if (_started) return;
            _started = true;
            StartRoutine(Walk());
        }

        protected override void Start() { if (StartFrom == "start") Go(); }
        protected override void Update() { if (StartFrom == "update") Go(); }
        protected override void PhysicsUpdate() { if (StartFrom == "step") Go(); }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("step")]
    [InlineData("contact")]
    [InlineData("button")]
    public void Each_step_lands_in_its_own_frame(string startFrom)
    {
        using var stage = new UiStage();
        var e = stage.Engine;
        var mover = e.CreateObject("Mover").AddComponent<Mover>();
        mover.StartFrom = startFrom;
        if (startFrom == "contact")
        {
            // Both boxes sit at the origin, so they overlap from the outset, and zero gravity
            // keeps the body there. Entering the trigger is what makes Relay call Go.
            PhysicsFixture.Box(e, "Zone", Vector2.Zero, new Vector2(2, 2)).IsTrigger = true;
            e.Physics.Gravity = Vector2.Zero;
            var body = PhysicsFixture.Box(e, "Body", Vector2.Zero, Vector2.One, BodyType.Dynamic);
            body.SceneObject.AddComponent<Relay>().Target = mover;
        }
        if (startFrom == "button")
        {
            var (button, _) = stage.Button("Go", new Vector2(640, 360), control: "Jump");
            button.AddBinding(ButtonEvent.Press, mover.SceneObject, nameof(Mover.Go));
            stage.Step();
            e.Input.Press("Jump");
        }

        // The walk needs four frames; the others leave room for a start that comes later than the
        // first one.
        stage.Step(8);

        Assert.Equal(4, mover.Frames.Count);
        var first = mover.Frames[0];
        Assert.Equal([first, first + 1, first + 2, first + 3], mover.Frames);
    }

    sealed class Relay : Component
    {
        public Mover? Target;
        protected override void OnTriggerEnter(Collider other) => Target?.Go();
    }
}
