/*
 * Tests the spinner's roll between two points on a base, in a scene built from code and stepped at
 * 60 frames a second. Stage sets the delay, first direction and speed before the scene loads, and
 * the tests then step the game and read X, the spinner's distance along its base. With the default
 * speed a step is 0.05 units and a leg of 3 units takes about a second.
 */
using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Bosses;

public sealed class SpinnerTests
{
    /// A base at (10, 2) with its start point at its origin and its end point 3 units to the
    /// right; the spinner starts somewhere else, as authored.
    sealed class Stage : IDisposable
    {
        public readonly TestGame Game;
        public RavazeSpinner Spinner = null!;
        public Transform Base = null!, StartPoint = null!, EndPoint = null!;
        public AudioSource Roll = null!;

        public Stage(float delaySpin = 0, bool moveForward = true, float speed = 3)
        {
            Game = new TestGame(e =>
            {
                Base = e.CreateObject("RavazeBase").Transform;
                Base.Position = new Vector3(10, 2, 0);
                StartPoint = e.CreateObject("Start", Base).Transform;
                EndPoint = e.CreateObject("End", Base).Transform;
                EndPoint.LocalPosition = new Vector3(3, 0, 0);
                var o = e.CreateObject("Ravaze");
                // Away from the base on both axes, so the spinner can only reach the start point
                // by being moved there.
                o.Transform.Position = new Vector3(-4, 7, 0);
                Roll = o.AddComponent<AudioSource>();
                Roll.Clip = new AudioClip("roll", new float[AudioClip.DefaultSampleRate]);
                Roll.Loop = true;
                Spinner = o.AddComponent<RavazeSpinner>()
                    .Set("ravazeBase", Base).Set("startPoint", StartPoint).Set("endPoint", EndPoint);
                Spinner.delaySpin = delaySpin;
                Spinner.moveForward = moveForward;
                Spinner.speed = speed;
            });
            _ = Game.Engine.Audio;
            Game.Load(0);
        }

        /// <summary>
        /// Local to the parent, so it reads 0 at the start point and 3 at the end point only once
        /// the spinner hangs on its base.
        /// </summary>
        public float X => Spinner.Transform.LocalPosition.X;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void It_hangs_on_its_base_and_waits_on_the_start_point_silently_for_its_delay()
    {
        using var s = new Stage(delaySpin: 1);
        s.Game.Step();
        Assert.Same(s.Base, s.Spinner.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, 0), s.Spinner.Transform.Position);

        // With the frame above this makes just under the one second of delay; the next 0.2 seconds
        // go past it.
        s.Game.StepSeconds(0.9f);
        Assert.Equal(0, s.X);
        Assert.False(s.Roll.IsPlaying);

        s.Game.StepSeconds(0.2f);
        Assert.True(s.X > 0);
        Assert.True(s.Roll.IsPlaying);
    }

    [Fact]
    public void Without_a_delay_it_moves_in_its_first_frame()
    {
        using var s = new Stage();
        s.Game.Step();
        Assert.Equal(3f / 60, s.X, 1e-4f);
        Assert.True(s.Roll.IsPlaying);
    }

    [Fact]
    public void It_rolls_back_and_forth_between_its_points_turning_within_a_tenth_of_each()
    {
        using var s = new Stage();
        var xs = new List<float>();
        for (var i = 0; i < 4 * 60; i++)
        {
            s.Game.Step();
            xs.Add(s.X);
        }

        // 3 units at 3 units per second: a leg takes just under a second, so four seconds hold four turns.
        var turns = Enumerable.Range(1, xs.Count - 2).Where(i => (xs[i] - xs[i - 1]) * (xs[i + 1] - xs[i]) < 0).ToList();
        // A turn is a frame whose moves before and after have opposite signs, so their product is
        // negative. The run starts at the start point, so turns 0 and 2 are at the end point and
        // turns 1 and 3 at the start.
        Assert.Equal(4, turns.Count);
        Assert.All(turns.Where((_, k) => k % 2 == 0), i => Assert.InRange(xs[i], 2.9f, 3f));
        Assert.All(turns.Where((_, k) => k % 2 == 1), i => Assert.InRange(xs[i], 0f, 0.1f));
        // Turning up to 0.1 early saves two steps of 0.05, so a leg takes about 58 frames instead
        // of 60.
        Assert.All(turns.Zip(turns.Skip(1)), p => Assert.InRange(p.Second - p.First, 57, 60));
        Assert.All(xs, x => Assert.InRange(x, -0.01f, 3.01f));
        Assert.All(xs, _ => Assert.Equal(2, s.Spinner.Transform.Position.Y, 1e-4f));
    }

    [Fact]
    public void Told_to_head_for_the_start_where_it_stands_it_turns_at_once_for_the_end()
    {
        using var s = new Stage(moveForward: false);
        s.Game.Step();
        Assert.True(s.Spinner.moveForward);
        s.Game.Step(10);
        // Ten steps of 0.05 make 0.5 although eleven frames have run: the first only turned the
        // spinner round.
        Assert.Equal(10 * 3f / 60, s.X, 1e-3f);
        // Its first target is zero distance away, and normalising a zero vector would give NaN
        // that then spreads into the position.
        Assert.False(float.IsNaN(s.Spinner.Transform.Position.Y));
    }

    [Fact]
    public void A_step_too_long_to_land_near_the_point_rocks_around_it_without_running_off()
    {
        // 15 units per second at 1/60 s: 0.25 per step, longer than the 0.2 the circle allows.
        using var s = new Stage(speed: 15);
        s.Game.StepSeconds(2);
        // Leaves room for one step of 0.25 past either point; a spinner that missed its turn would
        // be far outside after two seconds.
        Assert.InRange(s.X, -0.3f, 3.3f);
    }

    [Fact]
    public void A_stopped_game_stops_the_spinner()
    {
        using var s = new Stage();
        // Ten frames first, so the spinner is moving when time stops and an unchanged X means
        // something.
        s.Game.Step(10);
        s.Game.Engine.Time.TimeScale = 0;
        var x = s.X;
        s.Game.Step(30);
        Assert.Equal(x, s.X);
    }
}
