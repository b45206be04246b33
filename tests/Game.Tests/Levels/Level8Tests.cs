using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Levels;

/// Level 8, the subway, played by its replay: two box puzzles, each box steered from its own
/// headset onto its own plate, then the lava pit with the printer and the virus, to the lift.
public class Level8Tests : IDisposable
{
    const int Level8 = 9;
    const int Frames = 4980;

    readonly ShippedGame _game = new(seed: 1);

    public void Dispose()
    {
        _game.Dispose();
        GameAnalytics.Service = null!;
    }

    [Fact]
    public void The_replay_opens_both_gates_with_both_boxes_and_rides_the_lift_unhurt()
    {
        _game.WithScriptFile("level8-complete.txt").Load(Level8);
        var e = _game.Engine;
        _game.Step();
        var player = e.FindFirst<PlayerController>()!;
        var boxes = e.FindAll<BoxController>();
        var gates = new[] { e.FindByName("Gate1")!, e.FindByName("Gate2")! };
        Assert.Equal(2, boxes.Count);

        // Each box ends on its own plate, and the second is delivered only after the first: the
        // first one resting on its plate never pulls the player out of the second headset.
        var delivered = new int[2];
        var lowestHealth = player.health;
        bool[] gateOpen = [false, false];
        for (var frame = 1; frame < Frames && e.Scenes.CurrentIndex == Level8; frame++)
        {
            for (var i = 0; i < 2; i++)
            {
                if (delivered[i] == 0 && boxes[i].pressurePlatePressed) delivered[i] = frame;
                gateOpen[i] = !gates[i].GetComponent<Collider>()!.Enabled;
            }
            lowestHealth = Math.Min(lowestHealth, player.health);
            _game.Step();
        }

        Assert.True(delivered[0] > 0 && delivered[1] > delivered[0], $"deliveries at frames {delivered[0]} and {delivered[1]}");
        Assert.Equal([true, true], gateOpen);
        Assert.Equal(3, lowestHealth);
        Assert.Equal(Level8 + 1, e.Scenes.CurrentIndex);
        Assert.Equal(9, e.Settings.Get(SettingsKeys.LevelAt));   // level 9 is open
        Assert.DoesNotContain(e.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Holding_right_and_jumping_in_the_second_headset_never_gets_its_box_onto_the_plate()
    {
        // The replay as far as the second headset, with the right key still held.
        var script = File.ReadAllText(LevelOneRun.Script("level8-complete.txt"));
        _game.WithScript(script[..script.IndexOf("# Beat 3", StringComparison.Ordinal)]).Load(Level8);
        _game.Step();
        var e = _game.Engine;
        var player = e.FindFirst<PlayerController>()!;
        var second = e.FindByName("ControlBox2")!.GetComponent<BoxController>()!;
        Assert.True(_game.StepUntil(() => player.Transform.Parent is not null && player.Transform.Position.X > 70, 2400), $"the player never took the second headset, at {player.Transform.Position}");

        for (var i = 0; i < 1500; i++)
        {
            if (i % 24 == 0) e.Input.Tap("Jump");
            _game.Step();
        }

        Assert.False(second.pressurePlatePressed, $"the second box reached its plate from x = {second.Transform.Position.X}");
        Assert.True(e.FindByName("Gate2")!.GetComponent<Collider>()!.Enabled);
        Assert.NotNull(player.Transform.Parent);
        // It went all the way along, under the shelf and up the step, and stopped at the wall.
        Assert.True(second.Transform.Position.X > 100, $"the second box stopped at x = {second.Transform.Position.X}");
    }
}
