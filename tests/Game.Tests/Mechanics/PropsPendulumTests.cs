using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Mechanics;

public sealed class PropsPendulumTests
{
    /// A pivot at (5, 8), the joint authored elsewhere, the arm hanging below the pivot and the
    /// weight's mark 4 units under it; 50 physics steps a second.
    sealed class Stage : IDisposable
    {
        public readonly TestGame Game;
        public PendulumEnemy Pendulum = null!;
        public Transform Joint = null!, Arm = null!, Weight = null!;

        public Stage(int phase = 0)
        {
            Game = new TestGame(e =>
            {
                var root = e.CreateObject("Pendulum");
                var pivot = e.CreateObject("Pivot", root.Transform).Transform;
                pivot.Position = new Vector3(5, 8, 0);
                Joint = e.CreateObject("Joint", root.Transform).Transform;
                Arm = e.CreateObject("Arm", root.Transform).Transform;
                Arm.Position = new Vector3(5, 6, 0);
                Weight = e.CreateObject("Weight", root.Transform).Transform;
                var mark = e.CreateObject("WeightPos", root.Transform).Transform;
                mark.Position = new Vector3(5, 4, 0);
                Pendulum = root.AddComponent<PendulumEnemy>()
                    .Set("rotationPoint", pivot).Set("rotationParent", Joint).Set("PHand", Arm)
                    .Set("bump", Weight).Set("bumpPos", mark);
                Pendulum.phase = phase;
            });
            Game.Load(0);
        }

        /// The joint's turn about z, in −180..180 degrees.
        public float Angle
        {
            get
            {
                var z = Joint.EulerAngles.Z % 360;
                return z > 180 ? z - 360 : z < -180 ? z + 360 : z;
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void At_start_the_joint_moves_onto_the_pivot_and_carries_the_arm_which_carries_the_weight()
    {
        using var s = new Stage();
        s.Game.Step();

        Assert.Equal(new Vector3(5, 8, 0), s.Joint.Position);
        Assert.Same(s.Joint, s.Arm.Parent);
        Assert.Same(s.Arm, s.Weight.Parent);
        Assert.Equal(new Vector3(5, 6, 0), s.Arm.Position);
        Assert.Equal(5, s.Weight.Position.X, 0.05f);
        Assert.Equal(4, s.Weight.Position.Y, 0.05f);
    }

    [Fact]
    public void It_swings_about_25_degrees_each_way_in_a_little_over_four_seconds()
    {
        using var s = new Stage();
        var angles = new List<float>();
        var weightX = new List<float>();
        for (var i = 0; i < 9 * 60; i++)
        {
            s.Game.Step();
            angles.Add(s.Angle);
            weightX.Add(s.Weight.Position.X);
        }

        // The way back overshoots the bottom by a degree or two, so the far side reaches further.
        Assert.InRange(angles.Max(), 24, 25.5f);
        Assert.InRange(angles.Min(), -27, -25);
        // Up one side first, and the weight at the arm's end follows the joint.
        Assert.True(angles.IndexOf(angles.Max()) < angles.IndexOf(angles.Min()));
        Assert.InRange(weightX.Max() - weightX.Min(), 2 * 4 * MathF.Sin(24 * MathF.PI / 180), 2 * 4 * MathF.Sin(26 * MathF.PI / 180));
        // Back through the bottom after a full swing of four phases.
        var backAtBottom = Enumerable.Range(200, angles.Count - 200).First(i => angles[i - 1] < 0 && angles[i] >= -0.01f);
        Assert.InRange(backAtBottom / 60f, 4, 4.2f);
    }

    [Fact]
    public void The_phase_moves_on_every_second_and_wraps_after_the_fourth()
    {
        using var s = new Stage();
        var phases = new List<int>();
        // A phase ends once its timer has passed a second, at the 51st step of 0.02 s.
        s.Game.StepSeconds(0.5f);
        for (var second = 0; second < 5; second++)
        {
            s.Game.StepSeconds(1.02f);
            phases.Add(s.Pendulum.phase);
        }
        Assert.Equal([1, 2, 3, 0, 1], phases);
    }

    [Theory]
    [InlineData(5, 1, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(-1, 1, 0)]
    public void A_phase_outside_the_swing_stands_still_until_it_climbs_back_into_it(int authored, int stillSeconds, int landsOn)
    {
        using var s = new Stage(authored);
        s.Game.StepSeconds(stillSeconds - 0.1f);
        Assert.Equal(0, s.Angle, 1e-4f);
        Assert.NotEqual(landsOn, s.Pendulum.phase);

        s.Game.StepSeconds(0.3f);
        Assert.Equal(landsOn, s.Pendulum.phase);
        Assert.NotEqual(0, s.Angle, 1e-3f);
    }

    [Fact]
    public void A_stopped_game_stops_the_swing()
    {
        using var s = new Stage();
        s.Game.StepSeconds(0.5f);
        s.Game.Engine.Time.TimeScale = 0;
        var angle = s.Angle;
        s.Game.StepSeconds(1);
        Assert.Equal(angle, s.Angle);
    }
}
