/*
 * Times the printer's volleys and checks the bullet pool behind them. Shots steps the host and
 * notes when a pooled bullet goes from off to on, and the timing tests compare these moments
 * relative to the first shot, so the delay before the printer sees its target does not matter. The
 * reload test samples the printer's reload flag each frame, and the pool test calls Fire directly
 * with no target in the scene.
 */
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using static Tovasko.Game.Tests.Enemies.PrinterScene;

namespace Tovasko.Game.Tests.Enemies;

public class PrinterVolleyTests
{
    /// Steps for `seconds` and returns the game times at which a pooled bullet was switched on.
    static List<double> Shots(HeadlessHost host, PrinterAI printer, float seconds)
    {
        var shots = new List<double>();
        // Bullets already in flight are entered first, so a second call in the same test does not
        // count them as new shots.
        var wasOn = printer.Bullets.Where(b => b.ActiveSelf).ToHashSet();
        // Rounded up, so a part of a frame still gets a whole step.
        var frames = (int)MathF.Ceiling(seconds / host.FrameSeconds);
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            foreach (var b in printer.Bullets)
            {
                // Add is true only when the bullet was not yet in the set, which is the frame it
                // came on. A bullet that is off leaves the set again, so its next use counts as a
                // new shot. One that went off and on within a single step would be missed.
                if (b.ActiveSelf && wasOn.Add(b)) shots.Add(host.Engine.Time.TimeSinceStart);
                else if (!b.ActiveSelf) wasOn.Remove(b);
            }
        }
        return shots;
    }

    [Fact]
    public void Fires_three_shot_volleys_with_a_reload_in_a_cycle_of_six_and_a_half_seconds()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            Target(e, new Vector3(-5.5f, 0, 0));   // close: each bullet is back in the pool long before the next shot
        });

        var shots = Shots(host, printer, 18);

        // Within a volley the waits are 1.5 and 3 s, and 2 s more lead to the next: 4.5 + 2 = 6.5.
        // A tenth shot would come at 19.5 s, so a run of 18 s holds exactly these nine.
        double[] expected = [0, 1.5, 4.5, 6.5, 8, 11, 13, 14.5, 17.5];
        Assert.Equal(expected.Length, shots.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], shots[i] - shots[0], 0.04);
    }

    [Fact]
    public void Shows_the_reload_between_five_and_a_half_and_six_and_a_half_seconds_of_the_cycle()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            Target(e, new Vector3(-5.5f, 0, 0));
        });
        host.Step();   // the first shot
        var reloads = new List<(double Time, bool On)>();
        // Eight seconds cover one whole cycle and the start of the next, but end before a second
        // reload, which would begin at about 12 s.
        for (var f = 0; f < 8 * 60; f++)
        {
            host.Step();
            reloads.Add((f / 60.0, printer.Reload()));
        }

        // Each check keeps 0.05 s, or three frames, away from the moments of change, since the
        // recorded time starts one step after the first shot.
        Assert.All(reloads.Where(r => r.Time < 5.45), r => Assert.False(r.On));
        Assert.All(reloads.Where(r => r.Time is > 5.55 and < 6.45), r => Assert.True(r.On));
        Assert.All(reloads.Where(r => r.Time is > 6.55 and < 8), r => Assert.False(r.On));
    }

    [Fact]
    public void The_third_shot_still_comes_when_the_player_leaves_during_the_wait_before_it()
    {
        PrinterAI printer = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            player = Target(e, new Vector3(-5.5f, 0, 0));
        });
        // The wait before the third shot runs from 3 s to 4.5 s of the volley.
        var shots = Shots(host, printer, 3.5f);
        Assert.Equal(2, shots.Count);

        player.SetActive(false);
        // The times are the engine's own, not counted from the start of the call, so both lists
        // can be joined. The run now reaches about 9.5 s, past the 6.5 s at which a new volley
        // would begin, so a total of three also proves that none did.
        shots.AddRange(Shots(host, printer, 6));

        Assert.Equal(3, shots.Count);
        Assert.Equal(4.5, shots[2] - shots[0], 0.04);
        Assert.False(printer.SittingIdle);
    }

    [Fact]
    public void The_pool_of_ten_is_made_at_start_reused_and_never_grows()
    {
        PrinterAI printer = null!;
        using var host = Run(e => printer = Printer(e, Vector3.Zero));
        host.Step();
        Assert.Equal(10, printer.Bullets.Count);
        Assert.Equal(0, printer.InFlight());
        // A copy of the list as it is now, so that a later change of order or content shows up in
        // the comparison at the end.
        var pool = printer.Bullets.ToArray();
        var sound = printer.GetComponent<AudioSource>()!;

        // Takes all ten bullets out in one go. Stopping the sound afterwards matters: if it were
        // still playing from these shots, a silent eleventh call could not be told from a loud
        // one.
        for (var i = 0; i < 10; i++) printer.Fire();
        Assert.Equal(10, printer.InFlight());
        sound.Stop();
        printer.Fire();   // nothing left: no shot and no sound
        Assert.False(sound.IsPlaying);
        // Counts bullets in the whole engine, so one created without being added to the pool's
        // list would be found too.
        Assert.Equal(10, host.Engine.AllComponents.OfType<PrinterBullet>().Count());

        host.StepSeconds(2.4f);   // all burst after their lifetime and came back
        Assert.Equal(0, printer.InFlight());
        printer.Fire();
        // With the pool full again the first bullet is the one taken, so the search for a free one
        // starts at the front of the list.
        Assert.True(pool[0].ActiveSelf);
        Assert.Equal(pool, printer.Bullets);
        Assert.Equal(10, host.Engine.AllComponents.OfType<PrinterBullet>().Count());
    }
}
