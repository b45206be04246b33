using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Mechanics;

/// The shipped level 3 with its rat and a laser burning down onto the street, played headless
/// by input scripts.
public sealed class LaserLevelTests : IDisposable
{
    const int Level3 = 4;

    // Up the step, over the rat that sits watching by the brick, over the brick, through the beam.
    const string ToTheLaser = """
        250 press Right     # the title card has gone
        305 tap Jump        # onto the step
        480 tap Jump        # over the rat
        519 tap Jump        # over the brick as soon as we land
        """;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string script)
    {
        _game = new ShippedGame(seed: 7).WithScript(script).Load(Level3);
        return _game.Engine;
    }

    static void Step(Engine engine) => engine.RunFrame(HeadlessHost.DefaultFrameSeconds);

    [Fact]
    public void Running_through_the_beam_without_stopping_reaches_the_lift_unhurt()
    {
        var engine = Start(ToTheLaser);
        var rat = engine.FindFirst<RatAI>();
        var laser = engine.FindFirst<LazerController>();
        Assert.NotNull(rat);
        Assert.NotNull(laser);
        var lowest = int.MaxValue;
        var ratSat = false;
        for (var f = 0; f < 1000 && engine.Scenes.CurrentIndex == Level3; f++)
        {
            Step(engine);
            if (engine.FindFirst<PlayerController>() is { } player) lowest = Math.Min(lowest, player.health);
            ratSat |= rat.SittingIdle;
        }

        Assert.Equal(Level3 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(3, lowest);
        Assert.True(ratSat, "the rat sat while the player came at it");
        // The beam touched the runner, who was gone when the burn came.
        Assert.Contains(engine.Log.Lines, l => l.Text == "Player null");
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 3");
    }

    [Fact]
    public void Stopping_in_the_beam_burns_a_heart_every_half_second_and_the_hint_button_is_hidden()
    {
        var engine = Start(ToTheLaser + "\n597 release Right   # in the beam\n");
        var hint = engine.FindByName("HUD")!.Transform.Find("Top/Hint")!.SceneObject;
        Assert.False(hint.ActiveSelf);

        for (var f = 0; f < 610; f++) Step(engine);
        var player = engine.FindFirst<PlayerController>()!;
        var laser = engine.FindFirst<LazerController>()!;
        Assert.True(player.SceneObject == laser.LastHit?.SceneObject, $"the beam ends on {laser.LastHit?.SceneObject.Name}; the player is at {player.Transform.Position}");
        var health = player.health;

        for (var f = 0; f < 65; f++) Step(engine);
        Assert.Equal(health - 2, player.health);
    }
}
