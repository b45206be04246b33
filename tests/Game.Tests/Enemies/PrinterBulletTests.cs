/*
 * Follows a printer's bullet from firing through its hit or timeout to its burst and its return to
 * the pool. The bullet is always taken from the printer's pool by index, so one reference stays
 * valid through several shots. Bursting and Shreds read its state from outside, and the waits are
 * chosen from a flight speed of 10 units a second and a short burst.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using static Tovasko.Game.Tests.Enemies.PrinterScene;

namespace Tovasko.Game.Tests.Enemies;

public class PrinterBulletTests : IDisposable
{
    /// <summary>
    /// The analytics service is static and would outlive the test, so it is cleared after each one.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    static SceneObject Shreds(PrinterBullet bullet) => bullet.Transform.GetChild(0).SceneObject;

    /// <summary>
    /// A burst bullet is still active, with its own sprite off and its shreds showing. The order of
    /// the checks matters: Shreds reads child 0, and is asked only when the sprite is already off,
    /// since a flying bullet may not have that child yet.
    /// </summary>
    static bool Bursting(PrinterBullet bullet) =>
        bullet.SceneObject.ActiveSelf && !bullet.GetComponent<SpriteRenderer>()!.Enabled && Shreds(bullet).ActiveSelf;

    [Fact]
    public void A_bullet_takes_one_health_from_the_player_with_the_damage_sound_and_bursts()
    {
        PrinterAI printer = null!;
        var level = new HealthLevel { Extra = (e, _) => printer = Printer(e, new Vector3(6, 0.5f, 0)) };
        using var host = level.Start(s =>
        {
            s.Set(SettingsKeys.Health, 3);
            s.Set(SettingsKeys.Hearts, 3);
        });
        var bullet = printer.Bullet(0);
        // The printer fires by itself on sighting the player, so the test waits for the health to
        // drop instead of counting frames.
        Assert.True(host.StepUntil(() => level.Player.health < 3, 60));

        Assert.Equal(2, level.Player.health);
        Assert.True(level.OwnClip == "damage" && level.OwnSoundPlaying);
        host.Step();
        Assert.True(Bursting(bullet));
        Assert.Equal(Vector2.Zero, bullet.GetComponent<RigidBody>()!.Velocity);

        // It hurts once: lying burst on the player costs nothing more, and it goes back to the pool.
        host.StepSeconds(0.3f);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(2, level.Player.health);
        // The sprite has to be on again in the pool, or the next shot would fly unseen.
        Assert.True(bullet.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void A_bullet_bursts_at_a_wall_and_does_not_pass_it()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            // It must not turn at the wall before it fires at it.
            printer = Printer(e, Vector3.Zero).Set("layerMask", LayerMask.Nothing);
            VirusScene.Block(e, "Wall", new Vector3(-6.5f, 0, 0), VirusScene.WallLayer, Tags.Wall);
        });
        host.Step();
        printer.Fire();
        var bullet = printer.Bullet(0);
        // The wall's near face is at -6, about 0.6 s away at 10 units a second, so the burst is
        // under way at 0.7 s and over 0.25 s later.
        host.StepSeconds(0.7f);

        Assert.True(Bursting(bullet));
        Assert.InRange(bullet.Transform.Position.X, -6.3f, -5.4f);
        host.StepSeconds(0.25f);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_bursts_where_it_is_after_two_seconds_spinning_on_a_straight_line()
    {
        PrinterAI printer = null!;
        using var host = Run(e => printer = Printer(e, Vector3.Zero, faceRight: true));
        host.Step();
        printer.Fire();
        var bullet = printer.Bullet(0);
        var start = bullet.Transform.Position;
        host.Step(3);
        // 900 degrees a second: 15 a frame.
        var before = bullet.Transform.Rotation;
        host.Step();
        // The rotation made in this one frame. Its angle is 2·acos(|w|): the absolute value is
        // needed because a quaternion and its negative are the same rotation, and Min keeps a
        // rounding error above 1 from giving NaN.
        var turn = Quaternion.Inverse(before) * bullet.Transform.Rotation;
        Assert.Equal(15, 2 * MathF.Acos(MathF.Min(1, MathF.Abs(turn.W))) * 180 / MathF.PI, 0.1f);

        // Four frames have passed since firing, so this reaches about 1.82 s, still before the
        // two-second limit, and the next step about 2.07 s, just after it.
        host.StepSeconds(1.75f);
        Assert.False(Bursting(bullet));
        host.StepSeconds(0.25f);
        Assert.True(Bursting(bullet));
        var p = bullet.Transform.Position;
        Assert.InRange(p.X - start.X, 19, 21);    // 10 units a second to world right
        Assert.Equal(start.Y, p.Y, 1e-3f);
        // A burst bullet must stay where it is, so its position is compared exactly.
        host.StepSeconds(0.1f);
        Assert.Equal(p, bullet.Transform.Position);

        host.StepSeconds(0.2f);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_bullet_hides_its_old_burst_on_firing_and_shows_the_same_one_again()
    {
        PrinterAI printer = null!;
        using var host = Run(e =>
        {
            // It must not turn at the wall before it fires at it.
            printer = Printer(e, Vector3.Zero).Set("layerMask", LayerMask.Nothing);
            VirusScene.Block(e, "Wall", new Vector3(-6.5f, 0, 0), VirusScene.WallLayer, Tags.Wall);
        });
        host.Step();
        printer.Fire();
        var bullet = printer.Bullet(0);
        // One second covers the flight to the wall and the whole burst, so the bullet is back in
        // the pool and can be fired again.
        host.StepSeconds(1f);
        Assert.False(bullet.SceneObject.ActiveSelf);
        var shreds = Shreds(bullet);

        printer.Fire();
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.False(shreds.ActiveSelf);
        host.StepSeconds(0.4f);

        Assert.True(Bursting(bullet));
        // Same object and still one child: a bullet keeps its shreds for later bursts, so repeated
        // shots do not pile up objects.
        Assert.Same(shreds, Shreds(bullet));
        Assert.Equal(1, bullet.Transform.ChildCount);
    }

    /// <summary>
    /// Records each call together with the health at that moment, so the list proves both the order
    /// of the calls and that the point was taken before them.
    /// </summary>
    sealed class Ball : Component, IPrinterBulletTarget
    {
        public int health { get; set; }
        public readonly List<string> Calls = [];
        public void DropEnemy() => Calls.Add($"DropEnemy {health}");
        public void UpdateAnimation() => Calls.Add($"UpdateAnimation {health}");
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]   // a broken ball lets bullets through
    public void A_bullet_takes_a_point_from_the_disco_ball_which_drops_an_enemy_and_shows_its_damage(int before, int after, bool bursts)
    {
        PrinterAI printer = null!;
        Ball ball = null!;
        using var host = Run(e =>
        {
            printer = Printer(e, Vector3.Zero);
            ball = Target(e, new Vector3(-4, 0, 0), Tags.DiscoBall).AddComponent<Ball>();
            ball.health = before;
        });
        host.Step();
        // There is no Fire() here: the ball lies on the player's layer, so the printer sits down
        // and shoots at it unprompted.
        Assert.True(printer.SittingIdle);
        var bullet = printer.Bullet(0);
        host.StepSeconds(0.45f);

        Assert.Equal(after, ball.health);
        Assert.Equal(bursts ? new[] { $"DropEnemy {after}", $"UpdateAnimation {after}" } : [], ball.Calls);
        Assert.Equal(bursts, Bursting(bullet));
        // Only the broken ball goes on from here. After 0.75 s in all the bullet should be well
        // past the ball at -4, still with its sprite on.
        if (bursts) return;
        host.StepSeconds(0.3f);
        Assert.True(bullet.Transform.Position.X < -6, "flew on through the ball");
        Assert.True(bullet.GetComponent<SpriteRenderer>()!.Enabled);
    }
}
