using System.Globalization;
using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Util;

public static partial class Utility
{
    /// Empty parts stay as empty entries; nothing is trimmed.
    public static List<string> StringToStringList(string s) => [.. s.Split(',')];

    public static string StringListToString(List<string> list) => string.Join(",", list);

    /// Decimal integers separated by ','; the empty text is the empty list.
    public static List<int> StringToIntList(string str)
    {
        if (str.Length == 0) return [];
        var parts = str.Split(',');
        var list = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new FormatException($"'{part}' in '{str}' is not a whole number.");
            list.Add(n);
        }
        return list;
    }

    public static string ListToString<T>(List<T> list) => string.Join(",", list.Select(Text));

    /// One log line: the title, a space, the entries and a line feed.
    public static void PrintList<T>(List<T> list, string titleStr, bool isErrorLog)
    {
        var line = (titleStr.Length == 0 ? "" : titleStr + " ") + ListToString(list) + "\n";
        var log = RunningEngine().Log;
        if (isErrorLog) log.Error(line);
        else log.Info(line);
    }

    /// The longest entry; of equally long ones, the last.
    public static string GetLongestStringInList(List<string> list)
    {
        var longest = "";
        foreach (var s in list)
            if (s.Length >= longest.Length) longest = s;
        return longest;
    }

    public static string ReplaceCharacters(string str, char replaceChar, params char[] charsToReplace)
    {
        foreach (var c in charsToReplace) str = str.Replace(c, replaceChar);
        return str;
    }

    /// What follows the first delimiter; the whole name when there is none.
    public static string StripDeviceId(string name, char delimiter)
    {
        var at = name.IndexOf(delimiter);
        return at < 0 ? name : name[(at + 1)..];
    }

    public static List<bool> ByteToBoolList(IEnumerable<byte> bytes) => [.. bytes.Select(b => b == 1)];

    public static List<int> BoolToIntList(IEnumerable<bool> values) => [.. values.Select(v => v ? 1 : 0)];

    /// Each distinct element once, where it first appears.
    public static List<T> RemoveDuplicates<T>(IEnumerable<T> items) => [.. items.Distinct()];

    /// Same elements, whatever the order and the repeats.
    public static bool AreListsSame<T>(List<T> a, List<T> b) => a.All(b.Contains) && b.All(a.Contains);

    public static void SwapListItems<T>(List<T> list, int index0, int index1) =>
        (list[index0], list[index1]) = (list[index1], list[index0]);

    static string Text<T>(T item) => Convert.ToString(item, CultureInfo.InvariantCulture) ?? "";

    static Engine RunningEngine() =>
        GameContext.Engine ?? throw new InvalidOperationException("this helper needs a running game");
}
