using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Mechanics;

/// The first box puzzle of the shipped subway level (the headset, the box in the tunnel below,
/// its plate and its gate), played with the keys.
public class BoxLevelTests : IDisposable
{
    const int LevelIndex = 9;
    readonly ShippedGame _game = new();

    public void Dispose()
    {
        _game.Dispose();
        GameAnalytics.Service = null!;
    }

    Engine E => _game.Engine;

    void HoldRightTappingJump(Func<bool> until, int maxFrames, Func<bool>? jumpWhile = null)
    {
        E.Input.Press("Right");
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            if (i % 24 == 0 && (jumpWhile?.Invoke() ?? true)) E.Input.Tap("Jump");
            _game.Step();
        }
    }

    [Fact]
    public void The_box_steered_from_the_headset_opens_the_gate_for_good_and_the_player_walks_through()
    {
        _game.Load(LevelIndex);
        _game.Step();
        var player = E.FindFirst<PlayerController>()!;
        var box = E.FindFirst<BoxController>()!;
        var gate = E.FindByName("Gate1")!;
        var boxHud = player.Get<SceneObject>("boxHud");
        Assert.Equal(ObjectNames.ControlBox, box.Name);
        Assert.False(boxHud.ActiveSelf);
        Assert.False(box.Enabled);

        // Past the title card, then into the headset.
        Assert.True(_game.StepUntil(() => E.Time.TimeScale == 1 && player.GetComponent<Tovasko.Runtime.Rendering.SpriteRenderer>()!.Enabled, 600));
        E.Input.Press("Right");
        Assert.True(_game.StepUntil(() => player.Transform.Parent is not null, 300), "the player never reached the headset");
        _game.Step(2);
        Assert.True(boxHud.ActiveSelf);
        Assert.True(box.Enabled);

        // The held key now steers the box onto the plate.
        var startX = box.Transform.Position.X;
        HoldRightTappingJump(() => box.pressurePlatePressed, 600);
        Assert.True(box.pressurePlatePressed, $"the box stopped at x = {box.Transform.Position.X} (from {startX})");
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        Assert.False(boxHud.ActiveSelf);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(3, player.GetComponent<RigidBody>()!.GravityScale);

        // Back on foot and through the gate, which stays open behind the player.
        E.Input.Release("Right");
        _game.Step();
        var gateX = gate.Transform.Position.X;
        HoldRightTappingJump(() => player.Transform.Position.X > gateX + 1, 900, jumpWhile: () => false);
        E.Input.Release("Right");
        _game.Step(30);
        Assert.True(player.Transform.Position.X > gateX + 1, $"the player stopped at {player.Transform.Position}");
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        Assert.Contains(E.Log.Lines, l => l.Text == "PressurePlateActivated");
        Assert.DoesNotContain(E.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
