/*
 * Plays a recorded input script through the lab level in a headless game and gathers evidence on
 * every frame, since health, masks, rats and camera views come and go before the end. The loop
 * stops when the scene changes or the frames run out, and the scene check after it tells the two
 * apart. The gathered values are asserted only then.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Levels;

/// Level 3, the lab, played from its scene start by the replay CI runs.
public sealed class Level3Tests : IDisposable
{
    /// <summary>
    /// Scene index, one above the level's own number; the lift is expected to load the index after
    /// it.
    /// </summary>
    const int Level3 = 4;
    const int Frames = 4720;

    readonly ShippedGame _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_replay_crosses_every_beam_while_it_sleeps_untouched_and_the_lift_loads_the_next_level()
    {
        var engine = _game.WithScriptFile("level3-complete.txt").Load(Level3).Engine;
        _game.Step();
        var start = engine.FindFirst<PlayerController>()!.health;
        var lowest = start;
        var masked = new HashSet<EnemyAI>();
        var ratSat = false;
        var shaftViewInside = false;
        var shaftViewAfter = false;
        // Counts from 1 because the step above, needed before the player can be found, was already
        // one frame.
        for (var f = 1; f < Frames && engine.Scenes.CurrentIndex == Level3; f++)
        {
            _game.Step();
            // A step can load the next level, whose own player must not mix into these readings.
            if (engine.Scenes.CurrentIndex != Level3 || engine.FindFirst<PlayerController>() is not { } player) continue;
            lowest = Math.Min(lowest, player.health);
            foreach (var virus in engine.FindAll<EnemyAI>()) if (virus._maskOn) masked.Add(virus);
            ratSat |= engine.FindAll<RatAI>().Any(r => r.SittingIdle);
            var p = player.Transform.Position;
            var shaftLive = engine.Rendering.MainCamera?.LiveVirtualCamera?.Name == "ShaftVC";
            // From x = 87 to 90 neither flag is touched, so the camera may hand back anywhere in
            // that stretch.
            if (p.X is > 70 and < 87 && p.Y < 14) shaftViewInside |= shaftLive;
            if (p.X > 90) shaftViewAfter |= shaftLive;
        }

        Assert.Equal(Level3 + 1, engine.Scenes.CurrentIndex);
        Assert.Equal(Level3, engine.Settings.Get(SettingsKeys.LevelAt));
        // No beam, rat, virus or lava ever touched the player.
        Assert.Equal(start, lowest);
        Assert.Equal(2, masked.Count);
        Assert.True(ratSat, "a rat sat while the player came at it");
        Assert.True(shaftViewInside, "the shaft's own view framed the climb");
        Assert.False(shaftViewAfter, "the view went back to the player after the shaft");
        Assert.Contains(engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 3");
    }
}
