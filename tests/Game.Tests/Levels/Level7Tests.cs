/*
 * Checks the warehouse gate from both sides: a recorded run that delivers the box gets through,
 * and a player who only holds right and jumps does not. The gate counts as open when its collider
 * is disabled, and the box reports through its own flag that it is on the plate. Both tests load
 * the level and step once before looking up objects, then run until the scene changes or a frame
 * limit is reached.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Levels;

/// Level 7, the warehouse: the gate on the way only opens for the box, steered from the headset
/// through a gap too low for the player onto the plate.
public class Level7Tests : IDisposable
{
    const int Level7 = 8;
    const float GateX = 69.5f;
    readonly ShippedGame _game = new(seed: 7);

    public void Dispose()
    {
        _game.Dispose();
        // The service is static, so it outlives this game and would carry over into the next test.
        GameAnalytics.Service = null!;
    }

    Engine E => _game.Engine;

    [Fact]
    public void The_replay_delivers_the_box_before_the_gate_and_rides_the_lift_to_level_8_unhurt()
    {
        _game.WithScriptFile("level7-complete.txt").Load(Level7);
        _game.Step();
        var player = E.FindFirst<PlayerController>()!;
        var box = E.FindFirst<BoxController>()!;
        var gate = E.FindByName("Gate")!.GetComponent<Collider>()!;
        var startHealth = player.health;
        var lowest = startHealth;
        var deliveredBeforeGate = false;

        for (var frame = 1; frame < 4400 && E.Scenes.CurrentIndex == Level7; frame++)
        {
            // Reads come before the step, so the objects found at the start are still those of
            // this level; once a step changes the scene, the loop ends without reading them again.
            lowest = Math.Min(lowest, player.health);
            // Judged on the first frame beyond the gate: the plate must be pressed and the gate
            // open at that moment. Success sets the flag, which ends the checking.
            if (player.Transform.Position.X > GateX && !deliveredBeforeGate)
            {
                deliveredBeforeGate = box.pressurePlatePressed && !gate.Enabled;
                Assert.True(deliveredBeforeGate, $"the player passed the gate at frame {frame} before the box reached the plate");
            }
            _game.Step();
        }

        Assert.Equal(Level7 + 1, E.Scenes.CurrentIndex);
        Assert.Equal(Level7, E.Settings.Get(SettingsKeys.LevelAt));
        // The run is the skilled one: no rat touched, no laser held on the player.
        Assert.Equal(startHealth, lowest);
        Assert.Contains(E.Log.Lines, l => l.Text == "PressurePlateActivated");
        Assert.DoesNotContain(E.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Holding_right_and_jumping_never_gets_past_the_gate()
    {
        _game.Load(Level7);
        _game.Step();
        var player = E.FindFirst<PlayerController>()!;
        var box = E.FindFirst<BoxController>()!;
        // One press holds the key for the whole run, while the jump is tapped anew every 24
        // frames, up to 125 times in 3000.
        E.Input.Press("Right");
        for (var i = 0; i < 3000 && E.Scenes.CurrentIndex == Level7 && player.health > 0; i++)
        {
            if (i % 24 == 0) E.Input.Tap("Jump");
            _game.Step();
        }

        Assert.Equal(Level7, E.Scenes.CurrentIndex);
        Assert.False(box.pressurePlatePressed, $"the box reached the plate from x = {box.Transform.Position.X}");
        Assert.True(E.FindByName("Gate")!.GetComponent<Collider>()!.Enabled);
        Assert.True(player.Transform.Position.X < GateX, $"the player got to x = {player.Transform.Position.X}");
    }
}
