using Tovasko.Game.Util;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Game.Tests.Util;

/// The game's ease names are handed to the runtime's tweens by number: every name must stand
/// for the same curve on both sides.
public sealed class EaseNamesTests
{
    [Fact]
    public void Every_game_ease_has_the_runtime_ease_of_its_name_and_number()
    {
        var game = Enum.GetValues<EaseType>();
        Assert.Equal(Enum.GetValues<Ease>().Length, game.Length);
        foreach (var e in game)
        {
            var name = e.ToString();
            // "easeInQuad" here is "InQuad" there; a curve the runtime lacks keeps its own name.
            var runtime = name.StartsWith("ease", StringComparison.Ordinal) ? name[4..] : name;
            Assert.True(Enum.TryParse<Ease>(runtime, ignoreCase: true, out var r), $"no runtime ease for {name}");
            Assert.Equal((int)e, (int)r);
        }
    }
}
