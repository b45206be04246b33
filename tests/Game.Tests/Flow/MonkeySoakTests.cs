using Tovasko.App;
using Xunit.Abstractions;

namespace Tovasko.Game.Tests.Flow;

/// A short soak: random input on every scene of the build list, a few seeds each, on the game as
/// it ships. Any exception the game lets out fails it, with the run that found it. The long soak
/// lives in bench/.
public sealed class MonkeySoakTests(ITestOutputHelper output)
{
    static readonly int[] Seeds = [1, 2];
    const int FramesEach = 420;   // seven seconds of play per scene and seed

    [Fact]
    public void Random_play_on_every_scene_lets_out_no_exception()
    {
        var runs = new List<string>();
        var watch = MonkeySoak.Run(Seeds, FramesEach, runs.Add);
        foreach (var r in runs) output.WriteLine(r);

        Assert.True(watch.Exceptions == 0, $"{watch.Exceptions} exceptions, first: {watch.FirstException}\n{string.Join("\n", runs)}");
        Assert.Equal(MonkeySoak.SceneIndices().Count * Seeds.Length, runs.Count);
        Assert.True(watch.SceneLoads >= runs.Count, "every run loads its scene");
    }

    [Fact]
    public void A_seed_plays_the_same_way_every_time()
    {
        var runs = new List<string>();
        var first = MonkeySoak.Run([7], 900, runs.Add, scenes: [13]);
        var again = MonkeySoak.Run([7], 900, runs.Add, scenes: [13]);

        Assert.Equal(runs[0], runs[1]);
        Assert.True(first.SceneLoads > 1, "the menu's buttons load other scenes: " + runs[0]);
        Assert.Equal((first.Frames, first.SceneLoads, first.Deaths), (again.Frames, again.SceneLoads, again.Deaths));
    }
}
