namespace Tovasko.Runtime;

/// "Did you mean" for typos in field, component and state names.
public static class NearestName
{
    public static string? Find(string wanted, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            var d = Distance(wanted.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance || (d == bestDistance && string.CompareOrdinal(name, best) < 0))
            {
                best = name;
                bestDistance = d;
            }
        }
        // A suggestion that shares almost nothing with the typo helps nobody.
        return best is not null && bestDistance <= Math.Max(2, wanted.Length / 2) ? best : null;
    }

    /// ", did you mean 'x'?" or nothing.
    public static string Hint(string wanted, IEnumerable<string> known) =>
        Find(wanted, known) is { } near ? $" (did you mean '{near}'?)" : "";

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
