using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Xunit.Abstractions;

namespace Tovasko.Game.Tests.Bosses;

/// The shipped DJ boss level played through its controls only, by a player who watches the
/// plates, the balcony printer and the laser: walk up, talk, stand on each plate as it comes up
/// while the printer walks to the gate, step aside from the burning beam, then take the key and
/// the lift.
public sealed class BossLevelTests(ITestOutputHelper output) : IDisposable
{
    const int Level = 6;

    public void Dispose() => GameAnalytics.Service = null!;

    sealed class Bot(ShippedGame game)
    {
        readonly Engine engine = game.Engine;
        public PlayerController Player => engine.FindFirst<PlayerController>()!;
        public float X => Player.Transform.Position.X;
        public float Y => Player.Transform.Position.Y;
        string? held;

        public void Hold(string? control)
        {
            if (held == control) return;
            if (held is not null) engine.Input.Release(held);
            if (control is not null) engine.Input.Press(control);
            held = control;
        }

        public void Tap(string control)
        {
            engine.Input.Press(control);
            game.Step();
            engine.Input.Release(control);
        }

        /// One frame towards `x`: walks, jumps out of a pit or over one in the way.
        public bool Towards(float x, float near = 0.25f)
        {
            // A virus in the mask ray gets a mask first.
            if (Player.enemy is { _maskOn: false } && Player.numOfMask > 0)
            {
                Hold(null);
                Tap("Mask");
                return false;
            }
            var dx = x - X;
            if (MathF.Abs(dx) < near)
            {
                Hold(null);
                game.Step();
                return true;
            }
            Hold(dx > 0 ? "Right" : "Left");
            var grounded = Player.GetComponent<Tovasko.Runtime.Physics.RigidBody>()!.Velocity.Y is > -0.01f and < 0.01f;
            // A pit where a plate is hidden: the dance floor has them at x = 64 and 74.
            var pitAhead = new[] { 64.5f, 74.5f }.Any(p => MathF.Abs(p - x) > 0.3f && MathF.Sign(p - X) == MathF.Sign(dx) && MathF.Abs(p - X) is > 0.9f and < 1.4f);
            if (grounded && (Y < 2.3f || pitAhead)) Tap("Jump");
            else game.Step();
            return false;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_player_beats_the_dj_and_rides_the_lift(int seed)
    {
        using var game = new ShippedGame(seed).Load(Level);
        var engine = game.Engine;
        var bot = new Bot(game);
        game.StepSeconds(4.5f);                                   // the title card
        // Into the club past the street's printer, with the two masks the street gives: the fight
        // is what this plays.
        bot.Player.Transform.Position = new System.Numerics.Vector3(57.5f, 2.5f, 0);
        bot.Player.numOfMask = 2;
        game.Step();

        // Up to the stage, where the talk opens.
        for (var i = 0; i < 20 * 60 && engine.Time.TimeScale == 1; i++) bot.Towards(86);
        bot.Hold(null);
        Assert.Equal(0, engine.Time.TimeScale);
        for (var i = 0; i < 60 * 60 && engine.Time.TimeScale == 0; i++)
        {
            bot.Tap("Action");
            game.Step(9);
        }
        Assert.Equal(1, engine.Time.TimeScale);

        var manager = engine.FindFirst<LevelManager>()!;
        var talking = manager.Get<SceneObject>("djBossInteractable");
        var roaming = manager.Get<SceneObject>("djBossRoaming");
        Assert.True(talking.ActiveInHierarchy);                  // rising from the turntable
        var plates = manager.Get<PressurePlate[]>("pressurePlates");
        var ball = engine.FindFirst<DiscoBall>()!;
        var beam = engine.FindFirst<LazerController>()!;
        var red = engine.FindFirst<RedLaserController>()!;
        var player = engine.FindFirst<PlayerController>()!;
        var printer = engine.FindAll<Tovasko.Game.Enemies.PrinterAI>().First(p => p.Transform.Position.Y > 8);
        PressurePlate? pressed = null;
        var pressedAt = -1;
        var frames = 0;
        var (djMin, djMax) = (float.MaxValue, float.MinValue);
        for (; frames < 120 * 60 && ball.health > 0; frames++)
        {
            Assert.Equal(Level, engine.Scenes.CurrentIndex);
            if (roaming.ActiveInHierarchy)
            {
                var djX = roaming.Transform.Position.X;
                Assert.InRange(djX, 85.8f, 92.1f);
                (djMin, djMax) = (MathF.Min(djMin, djX), MathF.Max(djMax, djX));
            }
            if (frames % 60 == 0) output.WriteLine($"{frames / 60}s x={bot.X:0.0} y={bot.Y:0.0} hp={player.health} ball={ball.health} plate={string.Join(",", plates.Select(p => p.SceneObject.ActiveSelf ? "1" : "0"))} beam={beam.lazerOn} gate={engine.FindByName("Gate")?.GetComponent<Tovasko.Runtime.Physics.Collider>()?.Enabled}");
            // The beam burns where the aim last touched: stay clear of that spot.
            var burnX = red.redTargetPos.X;
            if (beam.lazerOn && MathF.Abs(burnX - bot.X) < 2) { bot.Towards(burnX > bot.X ? burnX - 3 : burnX + 3); continue; }
            // The printer only sees the ball through the gate while it walks towards it: wait beside
            // the plate until then, stand on it, and step off before it goes.
            var shown = plates.FirstOrDefault(p => p.SceneObject.ActiveSelf);
            if (shown != pressed) (pressed, pressedAt) = (null, -1);
            if (shown is null) { bot.Towards(69.5f, 0.2f); continue; }
            var plateX = shown.Transform.Position.X;
            var beside = plateX + (plateX < 70 ? 1.6f : -1.6f);
            if (pressed is null && MathF.Abs(bot.X - plateX) < 0.8f && bot.Y > 2.2f) (pressed, pressedAt) = (shown, frames);
            var towardsGate = printer.Transform.EulerAngles.Y != 0 && printer.Transform.Position.X > 57.6f;
            var done = pressed is not null && frames - pressedAt > 100;
            bot.Towards(done ? beside : pressed is not null || towardsGate ? plateX : beside, 0.2f);
        }
        output.WriteLine($"won after {frames / 60} s");
        // The DJ came down from his turntable to walk his stage, between its rail and the wall.
        Assert.False(talking.ActiveInHierarchy);
        Assert.True(roaming.ActiveInHierarchy);
        Assert.True(djMin < 86.5f && djMax > 91.5f, $"walked {djMin}..{djMax}");
        Assert.Equal(1, engine.Settings.Get(SettingsKeys.Skip));
        Assert.Equal(0, ball.health);

        // The key by the stage, then back to the lift by the start; masks for the viruses on the way.
        foreach (var (goal, name) in new[] { (72f, "key"), (56.5f, "lift") })
        {
            for (var i = 0; i < 30 * 60 && engine.Scenes.CurrentIndex == Level; i++)
            {
                if (i % 60 == 0) output.WriteLine($"{name} x={bot.X:0.0} y={bot.Y:0.0} hp={player.health} key={player._hasKeyToLift}");
                if (bot.Towards(goal, 0.2f) && (name == "lift" || player._hasKeyToLift)) break;
            }
        }
        bot.Hold(null);
        game.StepSeconds(4);
        Assert.Equal(Level + 1, engine.Scenes.CurrentIndex);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
