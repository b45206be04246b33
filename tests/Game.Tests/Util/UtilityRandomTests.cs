/*
 * Checks Utility's shuffles, weighted draws and random picks. Tests that pass a Random give it a
 * fixed seed, so their counts repeat from run to run; those that pass none create a game first,
 * because the helpers then draw from the engine's source. Fairness is judged by counting many
 * draws and allowing a band around the expected share.
 */
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public class UtilityRandomTests
{
    [Fact]
    public void A_stretch_shuffle_permutes_only_the_stretch_and_moves_it_sometimes()
    {
        var random = new Random(3);
        var orders = new HashSet<string>();
        for (var run = 0; run < 200; run++)
        {
            var list = new List<int> { 0, 1, 2, 3, 4, 5 };
            Utility.ShuffleList(list, 2, 4, random);
            // Both bounds are inclusive: 2 to 4 covers three entries, so positions 0, 1 and 5 must
            // keep theirs.
            Assert.Equal((0, 1, 5), (list[0], list[1], list[5]));
            Assert.Equal([2, 3, 4], list.GetRange(2, 3).Order());
            orders.Add(string.Join("", list));
        }
        Assert.Equal(6, orders.Count);   // all 3! orders of the stretch turn up
    }

    [Fact]
    public void A_whole_shuffle_is_fair_enough_and_keeps_every_entry()
    {
        var random = new Random(5);
        var firstCounts = new int[4];
        for (var run = 0; run < 4000; run++)
        {
            var list = new List<char> { 'a', 'b', 'c', 'd' };
            Utility.ShuffleList(list, random);
            Assert.Equal("abcd", string.Concat(list.Order()));
            firstCounts[list[0] - 'a']++;
        }
        // 4000 runs over four letters should put each one first about 1000 times; the band allows
        // 150 either way.
        Assert.All(firstCounts, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Shuffles_without_a_random_source_draw_from_the_games_seeded_one()
    {
        // Each call makes a new game, so the random source starts again from the same seed and the
        // two results must match.
        static List<int> ShuffledInANewGame()
        {
            using var game = new TestGame(_ => { });
            var list = Enumerable.Range(0, 20).ToList();
            Utility.ShuffleList(list);
            return list;
        }
        var first = ShuffledInANewGame();
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.Equal(first, ShuffledInANewGame());
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 1, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 2, 0, 2 }, new[] { 1, 0, 1 })]
    public void Weighted_draws_follow_the_weights(int[] weights, int[] share)
    {
        var random = new Random(11);
        var counts = new int[weights.Length];
        const int draws = 8000;
        for (var i = 0; i < draws; i++) counts[Utility.WeightedRandomValueIndex(weights, random)]++;
        var parts = share.Sum();
        // For weights 1 and 3 the parts add up to 4, so 8000 draws should give 2000 and 6000, each
        // within 320.
        for (var i = 0; i < weights.Length; i++)
            Assert.InRange(counts[i], draws * share[i] / parts - draws / 25, draws * share[i] / parts + draws / 25);
    }

    /// <summary>
    /// The totals are 0 and -2, so no weight can be hit. The line logs the drawn value, the total
    /// and the weights, and over 50 calls both indexes turn up, so the fallback is not one fixed
    /// index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, "Error : Random value : 0 Total W : 0 : array : 0,0")]
    [InlineData(new[] { -4, 2 }, "Error : Random value : 0 Total W : -2 : array : -4,2")]
    public void Weights_that_cannot_be_hit_log_the_error_and_still_give_an_index(int[] weights, string line)
    {
        using var game = new TestGame(_ => { });
        var seen = new HashSet<int>();
        for (var i = 0; i < 50; i++) seen.Add(Utility.WeightedRandomValueIndex(weights));

        Assert.Equal([0, 1], seen.Order());
        Assert.Contains(new LogLine(LogKind.Error, line), game.Engine.Log.Lines);
    }

    [Fact]
    public void Random_elements_are_distinct_entries_and_all_of_a_short_list()
    {
        var random = new Random(2);
        var list = Enumerable.Range(0, 10).ToList();
        var picked = Utility.GetRandomElements(list, 4, random);
        Assert.Equal(4, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, list));
        // Asking for more than the list holds returns all ten entries; they are sorted first
        // because the order of the picks is random.
        Assert.Equal(list, Utility.GetRandomElements(list, 50, random).Order());

        var hits = new int[10];
        // The entries equal their positions, so the picked value can serve as the index. About 200
        // hits are expected for each.
        for (var i = 0; i < 2000; i++) hits[Utility.GetARandomElement(list, random)]++;
        Assert.All(hits, n => Assert.InRange(n, 140, 260));
    }
}
