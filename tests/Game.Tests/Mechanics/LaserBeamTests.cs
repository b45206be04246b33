/*
 * Checks where a laser beam ends, what it reports as hit and when its line and spark show. Each
 * test builds a small scene in the callback given to Run, which loads it and steps two frames, and
 * then reads the result through the LaserScene helpers. A default wall is a unit box placed by its
 * centre, so a beam coming straight at it ends half a unit before that centre.
 */
using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using static Tovasko.Game.Tests.Mechanics.LaserScene;

namespace Tovasko.Game.Tests.Mechanics;

public class LaserBeamTests
{
    /// <summary>
    /// The frames run here let the controllers act before a test looks at them. The caller owns the
    /// host and disposes it.
    /// </summary>
    static HeadlessHost Run(Action<Engine> build)
    {
        var host = GameHost.Headless(new BuildList().Add(0, "Test", build));
        host.Load(0);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// A wall moved to another layer. It keeps the "Wall" tag, so a different outcome can only come
    /// from the layer.
    /// </summary>
    static SceneObject Block(Engine e, float x, string layer)
    {
        var o = Wall(e, new Vector3(x, 0, 0));
        o.Layer = e.Layers.NameToLayer(layer);
        return o;
    }

    /// <summary>
    /// With walls at 4 and 7 the nearer face is at 4 - 0.5 = 3.5, in either order of creation; a
    /// single wall at 6 gives 5.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4f, 7f }, 3.5f)]           // the nearer of two walls
    [InlineData(new[] { 7f, 4f }, 3.5f)]           // whatever order they were made in
    [InlineData(new[] { 6f }, 5.5f)]
    public void The_beam_ends_at_the_first_wall_with_the_spark_on_it(float[] walls, float end)
    {
        // Filled in by the build callback while Run loads the scene, so it is usable only after
        // Run returns.
        LazerController laser = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, Vector3.Zero, new Vector3(9, 0, 0));
            foreach (var x in walls) Wall(e, new Vector3(x, 0, 0));
        });

        Assert.True(laser.Line().Enabled);
        Assert.Equal(end, laser.End().X, 1e-3f);
        Assert.Equal(0, laser.End().Y, 1e-3f);
        Assert.Equal(end, laser.Spark().Transform.Position.X, 1e-3f);
        Assert.True(laser.Spark().IsEmitting);
        Assert.True(laser.SparkPlaying);
    }

    /// <summary>
    /// The first wall covers x from -1 to 1, around the emitter. The beam must ignore it and stop
    /// at the next one, at 5 - 0.5 = 4.5.
    /// </summary>
    [Fact]
    public void An_emitter_set_into_a_wall_shoots_out_of_it()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            Wall(e, Vector3.Zero, new Vector2(2, 2));
            laser = Laser(e, Vector3.Zero, new Vector3(9, 0, 0));
            Wall(e, new Vector3(5, 0, 0));
        });

        Assert.Equal(4.5f, laser.End().X, 1e-3f);
    }

    /// <summary>
    /// "Ground" is not in the laser's mask, so the box at 2 is passed and the one at 5 on "Player"
    /// stops the beam at 4.5.
    /// </summary>
    [Fact]
    public void Colliders_off_its_layers_let_the_beam_through()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, Vector3.Zero, new Vector3(9, 0, 0));
            Block(e, 2, "Ground");
            Block(e, 5, "Player");
        });

        Assert.Equal(4.5f, laser.End().X, 1e-3f);
        Assert.Equal(host.Engine.Layers.NameToLayer("Player"), laser.LastHit!.SceneObject.Layer);
    }

    /// <summary>
    /// The target is straight up and 38 units away, beyond the line length of 6. The line then does
    /// not point at it: its end is (6, 0, 0) in the emitter's own space, which is (1 + 6, 2) in the
    /// world.
    /// </summary>
    [Fact]
    public void A_beam_towards_a_far_target_that_meets_nothing_runs_full_length_along_the_emitter_s_own_x_axis()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, new Vector3(1, 2, 0), new Vector3(1, 40, 0));
            laser.lineLength = 6;
        });

        Assert.Equal(new Vector3(6, 0, 0), laser.Line().GetPosition(1));
        Assert.Equal(new Vector2(7, 2), laser.End());
        Assert.Null(laser.LastHit);
        Assert.False(laser.Spark().IsEmitting);
    }

    /// <summary>
    /// The aim rises at 45 degrees, so at the wall's face, x = 3, the beam is at y = 3. The wall is
    /// 20 tall to be sure to cover that height.
    /// </summary>
    [Fact]
    public void A_slanted_beam_ends_on_the_wall_along_its_aim()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, Vector3.Zero, new Vector3(4, 4, 0));
            Wall(e, new Vector3(3.5f, 0, 0), new Vector2(1, 20));    // face at x = 3
        });

        Assert.Equal(3, laser.End().X, 1e-3f);
        Assert.Equal(3, laser.End().Y, 1e-3f);
        Assert.Equal(new Vector3(3, 3, 0), laser.Spark().Transform.Position);
    }

    [Fact]
    public void Off_or_stopped_the_beam_shows_no_line_and_no_spark()
    {
        LazerController laser = null!, idle = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, Vector3.Zero, new Vector3(9, 0, 0));
            idle = Laser(e, new Vector3(0, 3, 0), new Vector3(9, 3, 0), on: false, name: "Idle");
            Wall(e, new Vector3(4, 0, 0));
            Wall(e, new Vector3(4, 3, 0));
        });
        Assert.False(idle.Line().Enabled);
        // A wall stands in its path, so the missing hit shows that a laser that is off does not
        // cast.
        Assert.Null(idle.LastHit);

        laser.StopLaser();
        // The line and spark are checked after one more frame, when the controller has run with
        // the laser off.
        host.Step();

        Assert.False(laser.lazerOn);
        Assert.False(laser.Line().Enabled);
        Assert.False(laser.Spark().IsEmitting);
        Assert.False(laser.SparkPlaying);
    }

    /// <summary>
    /// Built switched off and aimed along x, so both the new direction and the lit line come from
    /// the call. The wall at y = 4 has its lower face at 3.5.
    /// </summary>
    [Fact]
    public void FireLazer_aims_and_switches_on()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            laser = Laser(e, Vector3.Zero, new Vector3(9, 0, 0), on: false);
            Wall(e, new Vector3(0, 4, 0));
        });

        laser.FireLazer(new Vector3(0, 9, 0));
        host.Step();

        Assert.True(laser.Line().Enabled);
        Assert.Equal(new Vector2(0, 3.5f), laser.End());
    }

    /// <summary>
    /// The laser is built at zero, off and without a useful target, so position, aim and switch
    /// must come from the origin and the setup. Firing down from y = 1, it meets the wall's top
    /// face at -2 + 0.5 = -1.5.
    /// </summary>
    [Fact]
    public void The_emitter_moves_to_its_origin_and_a_static_setup_aims_it_at_its_target_and_switches_it_on()
    {
        LazerController laser = null!;
        using var host = Run(e =>
        {
            var origin = e.CreateObject("Origin");
            origin.Transform.Position = new Vector3(-2, 1, 0);
            var target = e.CreateObject("Target");
            target.Transform.Position = new Vector3(-2, -5, 0);
            laser = Laser(e, Vector3.Zero, Vector3.Zero, on: false).Set("lazerOrigin", origin.Transform);
            var setup = e.CreateObject("Setup").AddComponent<LazserSetup>();
            setup.lazer = laser;
            setup.target = target.Transform;
            Wall(e, new Vector3(-2, -2, 0));
        });

        Assert.Equal(new Vector3(-2, 1, 0), laser.Transform.Position);
        Assert.True(laser.lazerOn);
        Assert.Equal(new Vector3(-2, -5, 0), laser.targetPos);
        Assert.Equal(new Vector2(-2, -1.5f), laser.End());
    }
}
