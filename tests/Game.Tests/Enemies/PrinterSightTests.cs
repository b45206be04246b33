/*
 * Checks what makes a printer stop, fire, walk on and turn, by stepping a small scene frame by
 * frame. Each test builds its scene in the callback given to Run and keeps the printer in a
 * captured variable, which is null until Run has called that callback. Targets are switched on and
 * off between steps, and the result is read from the printer's idle state, its bullets in flight
 * and its movement along x. The printer starts out walking towards negative x, so "ahead" means a
 * smaller x until it turns.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using static Tovasko.Game.Tests.Enemies.PrinterScene;

namespace Tovasko.Game.Tests.Enemies;

public class PrinterSightTests
{
    const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// Measures by running the game one frame further, so each call costs a frame. The result is
    /// signed: below zero is a walk to the left, above zero to the right, and zero a printer at
    /// rest.
    /// </summary>
    static float StepDx(HeadlessHost host, PrinterAI printer)
    {
        var before = printer.X();
        host.Step();
        return printer.X() - before;
    }

    /// <summary>
    /// The gap is not the distance between centres: at 9.9 the target's centre is 10.4 away and the
    /// printer must still stop, while at 10.1 it is 10.6 away and must not. The last two rows keep
    /// the distance well inside the range, so the tag alone decides them.
    /// </summary>
    [Theory]
    [InlineData(9.9f, Tags.Player, true)]
    [InlineData(10.1f, Tags.Player, false)]
    [InlineData(5f, Tags.DiscoBall, true)]
    [InlineData(5f, "Untagged", false)]
    public void Stops_for_a_player_or_disco_ball_within_ten_units_ahead(float gap, string tag, bool stops)
    {
        PrinterAI printer = null!;
        SceneObject target = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            target = Target(e, new Vector3(-gap - 0.5f, 0, 0), tag);
            // Switched off until the first step is over, so the printer has begun its walk before
            // anything can be sighted.
            target.SetActive(false);
        });
        host.Step();
        target.SetActive(true);
        // The target keeps its gap to the walking printer, so only the distance decides.
        for (var i = 0; i < 10; i++)
        {
            target.Transform.Position = new Vector3(printer.X() - gap - 0.5f, 0, 0);
            host.Step();
        }

        Assert.Equal(stops, printer.SittingIdle);
        Assert.Equal(stops, printer.Idle());
        Assert.Equal(stops, printer.InFlight() > 0);
        // The last step may have moved the printer, so the gap is restored before movement is
        // measured. Otherwise a walking printer could come into range of the 10.1 target.
        target.Transform.Position = new Vector3(printer.X() - gap - 0.5f, 0, 0);
        if (stops) Assert.Equal(0, StepDx(host, printer));
        else Assert.True(StepDx(host, printer) < 0);
    }

    [Fact]
    public void Walks_on_at_three_units_a_second_once_the_target_has_gone()
    {
        PrinterAI printer = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            player = Target(e, new Vector3(-6, 0, 0));
        });
        host.Step(3);
        Assert.True(printer.SittingIdle);
        Assert.Equal(0, StepDx(host, printer));

        player.SetActive(false);
        // One frame lets the printer notice that the player has gone. Only the step after it is
        // measured, which should be a full one: 3 units a second over 1/60 s is 0.05 units.
        host.Step();
        Assert.False(printer.Idle());
        Assert.Equal(-3 * Frame, StepDx(host, printer), 1e-4f);
    }

    /// <summary>
    /// The player's centre is 7 units away, which would stop the printer in the open. The wall
    /// between them, with its near face at -3.5, has to be what keeps it walking.
    /// </summary>
    [Fact]
    public void A_wall_on_the_sighting_layers_hides_the_player_behind_it()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            VirusScene.Block(e, "Wall", new Vector3(-4, 0, 0), VirusScene.WallLayer, Tags.Wall);
            Target(e, new Vector3(-7, 0, 0));
        });
        host.Step(10);

        Assert.False(printer.SittingIdle);
        Assert.Equal(0, printer.InFlight());
        // Ten frames at three units a second come to about 0.5 units, so -0.3 proves a walk with
        // some room, and the wall is still far off.
        Assert.True(printer.X() < -0.3f);
    }

    [Fact]
    public void Another_tag_in_front_neither_starts_nor_stops_the_firing()
    {
        PrinterAI printer = null!;
        SceneObject player = null!, crate = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            player = Target(e, new Vector3(-8, 0, 0));
            crate = Target(e, new Vector3(-3, 0, 0), "Untagged");
            crate.SetActive(false);
        });
        // The player must be sighted before the crate appears, or the test could not tell a volley
        // that goes on from one that never began.
        host.Step(3);
        Assert.True(printer.SittingIdle);

        // Idle and firing go on behind the crate: the second shot comes 1.5 s after the first.
        crate.SetActive(true);
        host.StepSeconds(1.6f);
        Assert.True(printer.SittingIdle);
        Assert.Equal(3, printer.Get<int>("bulletCount"));   // two shots of the volley

        // And a walking printer keeps walking with the crate in front.
        crate.SetActive(false);
        // With the player gone, the crate is the one target left that could hold the printer. Two
        // frames let it get up before the crate comes back in front of it.
        player.SetActive(false);
        host.Step(2);
        crate.SetActive(true);
        host.Step(2);
        Assert.False(printer.SittingIdle);
        Assert.True(StepDx(host, printer) < 0);
    }

    /// <summary>
    /// The turn takes two stages: the first hit clears moveRight, and the next frame turns the
    /// transform. Right.X is near 1 while the printer walks left and near -1 once it walks right,
    /// so the sign is opposite to the direction of travel.
    /// </summary>
    [Fact]
    public void Turns_one_frame_after_its_first_wall_hit_and_walks_back()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            VirusScene.Block(e, "WallLeft", new Vector3(-2.5f, 0, 0), VirusScene.WallLayer, Tags.Wall);
        });
        // StepUntil gives false if 60 frames pass without the change, so a printer that never
        // meets the wall fails here and does not loop for ever.
        Assert.True(host.StepUntil(() => !printer.Get<bool>("moveRight"), 60));
        Assert.True(printer.Transform.Right.X > 0.99f, "the first hit keeps the facing");

        host.Step();
        Assert.True(printer.Transform.Right.X < -0.99f, "the second turns it to walk right");
        host.Step(3);
        Assert.True(StepDx(host, printer) > 0);
    }

    [Fact]
    public void A_paused_game_moves_nothing_and_fires_nothing()
    {
        PrinterAI printer = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            player = Target(e, new Vector3(-8, 0, 0));
            player.SetActive(false);
        });
        host.Step(3);
        host.Engine.Time.TimeScale = 0;
        Assert.Equal(0, StepDx(host, printer));
        // The player appears while time stands still. The bullet count is taken after three paused
        // frames, not assumed to be zero, and what is demanded is that 200 more frames leave it
        // unchanged.
        player.SetActive(true);
        host.Step(3);
        var fired = printer.InFlight();
        host.Step(200);
        Assert.Equal(fired, printer.InFlight());
    }
}
