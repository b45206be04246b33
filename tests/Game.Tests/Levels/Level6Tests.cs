using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Levels;

public class Level6Tests
{
    const int Level6 = 7;
    const int Frames = 5400;

    // The widest lava pit, between the third roof's edge and the last roof.
    const float WidePitLeft = 112, WidePitRight = 134;
    const float HighCloudTop = 17;

    [Fact]
    public void The_scripted_run_rides_the_high_clouds_over_the_wide_lava_unhurt_and_reaches_the_next_level()
    {
        using var game = new ShippedGame(seed: 7)
            .WithScriptFile("level6-complete.txt")
            .Load(Level6);

        var lowestHealth = int.MaxValue;
        var framesOnHighCloudsOverPit = 0;
        for (var f = 0; f < Frames && game.Engine.Scenes.CurrentIndex == Level6; f++)
        {
            game.Step();
            if (game.Engine.FindFirst<PlayerController>() is not { } player) continue;
            lowestHealth = Math.Min(lowestHealth, player.health);
            var p = player.Transform.Position;
            var feet = p.Y - 0.5f;
            if (p.X > WidePitLeft && p.X < WidePitRight && MathF.Abs(feet - HighCloudTop) < 0.05f) framesOnHighCloudsOverPit++;
        }

        Assert.Equal(Level6 + 1, game.Engine.Scenes.CurrentIndex);
        Assert.Equal(Level6, game.Engine.Settings.Get(SettingsKeys.LevelAt));
        Assert.Contains(game.Engine.Log.Lines, l => l.Text == "Analytics: progression Complete Level 6");
        // Standing on a cloud for seconds over lava that kills at a touch: the clouds carry.
        Assert.True(framesOnHighCloudsOverPit > 120, $"stood on the high clouds over the pit for {framesOnHighCloudsOverPit} frames");
        // Bullets jumped, viruses masked, no lava touched: the run keeps its three hearts.
        Assert.Equal(3, lowestHealth);
    }
}
