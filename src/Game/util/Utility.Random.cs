using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Util;

public static partial class Utility
{
    /// Fisher–Yates, in place. Draws from the game's random source unless given another.
    public static void ShuffleList<T>(List<T> list, Random? random = null)
    {
        random ??= GameRandom;
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// Shuffles only the entries sIndex to eIndex, both included.
    public static void ShuffleList<T>(List<T> list, int sIndex, int eIndex, Random? random = null)
    {
        var stretch = list.GetRange(sIndex, eIndex - sIndex + 1);
        ShuffleList(stretch, random);
        for (var i = 0; i < stretch.Count; i++) list[sIndex + i] = stretch[i];
    }

    public static T GetARandomElement<T>(List<T> list, Random? random = null) => list[(random ?? GameRandom).Next(list.Count)];

    /// nItems distinct entries in random order (all of them when the list is shorter).
    public static List<T> GetRandomElements<T>(List<T> list, int nItems, Random? random = null)
    {
        random ??= GameRandom;
        var key = new byte[16];
        return [.. list.OrderBy(_ => { random.NextBytes(key); return new Guid(key); }).Take(nItems)];
    }

    /// An index drawn with probability in proportion to its weight. When no weight can be hit
    /// (all 0) the error is logged and any index is drawn.
    public static int WeightedRandomValueIndex(int[] weights, Random? random = null)
    {
        if (weights.Length == 0) throw new ArgumentException("there must be at least one weight", nameof(weights));
        random ??= GameRandom;
        var sum = 0;
        foreach (var w in weights) sum = unchecked(sum + w);
        // A sum of 0 or less (all zero, negative weights, overflow) has nothing to draw from.
        var r = sum > 0 ? random.Next(sum) : 0;
        var total = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            total = unchecked(total + weights[i]);
            if (r < total) return i;
        }
        GameContext.Engine?.Log.Error($"Error : Random value : {r} Total W : {sum} : array : {ListToString(weights.ToList())}");
        return random.Next(weights.Length);
    }

    static Random GameRandom => GameContext.Engine?.Random ?? Random.Shared;
}
