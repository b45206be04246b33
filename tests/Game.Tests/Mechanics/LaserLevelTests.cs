using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Mechanics;

/// The lasers of the shipped level 3, the lab, played headless by input scripts: the beam that
/// always burns down from the clean room's ceiling at x = 12.5, and the first timed beam along
/// the floor of the tunnel behind bench A, which burns from frame 839 to 959 of these runs.
public sealed class LaserLevelTests : IDisposable
{
    const int Level3 = 4;

    // From the start to the bench in front of the first timed beam, through the ceiling beam.
    const string ToBenchA = """
        250 press Right     # the title card has gone
        505 tap Jump        # through the ceiling beam, onto bench A
        539 release Right   # on bench A
        """;

    ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    Engine Start(string script)
    {
        _game = new ShippedGame(seed: 7).WithScript(script).Load(Level3);
        return _game.Engine;
    }

    static void Step(Engine engine, int frames = 1)
    {
        for (var i = 0; i < frames; i++) engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
    }

    [Fact]
    public void Running_through_the_ceiling_beam_without_stopping_costs_nothing()
    {
        var engine = Start(ToBenchA);
        Step(engine);
        var laser = engine.FindFirst<LazerController>()!;
        var player = engine.FindFirst<PlayerController>()!;
        var touched = false;
        for (var f = 1; f < 560; f++)
        {
            Step(engine);
            touched |= laser.LastHit?.SceneObject == player.SceneObject;
        }

        Assert.True(touched, "the beam rested on the runner");
        Assert.Equal(3, player.health);
        // The runner was gone when the burn came.
        Assert.Contains(engine.Log.Lines, l => l.Text == "Player null");
    }

    [Fact]
    public void Stopping_in_the_ceiling_beam_burns_a_heart_every_half_second_and_the_hint_button_is_hidden()
    {
        var engine = Start("250 press Right\n440 release Right   # under the ceiling beam\n");
        var hint = engine.FindByName("HUD")!.Transform.Find("Top/Hint")!.SceneObject;
        Assert.False(hint.ActiveSelf);

        Step(engine, 450);
        var player = engine.FindFirst<PlayerController>()!;
        var laser = engine.FindFirst<LazerController>()!;
        Assert.True(player.SceneObject == laser.LastHit?.SceneObject, $"the beam ends on {laser.LastHit?.SceneObject.Name}; the player is at {player.Transform.Position}");
        var health = player.health;

        Step(engine, 65);
        Assert.Equal(health - 2, player.health);
    }

    // Down into the tunnel at frame 600, while the beam sleeps, and stopping there; or staying
    // on bench A. The beam wakes at 839 and burns until 959.
    [Theory]
    [InlineData("600 press Right\n640 release Right", 835, 0)]   // in the tunnel while it sleeps
    [InlineData("600 press Right\n640 release Right", 880, 1)]   // still there when it wakes
    [InlineData("", 1000, 0)]                                    // on the bench through a burn
    public void A_timed_beam_hurts_only_while_it_burns(string stay, int frames, int heartsLost)
    {
        var engine = Start(ToBenchA + "\n" + stay + "\n");
        Step(engine);
        var player = engine.FindFirst<PlayerController>()!;
        var health = player.health;

        Step(engine, frames - 1);
        Assert.Equal(health - heartsLost, player.health);
    }
}
