/*
 * Checks Utility's helpers for lists and comma-separated text, including conversions, duplicates,
 * comparison and swapping. Nearly all of it is plain calls on small literals; only the printing
 * test creates a game, because it reads the line back from the engine's log.
 */
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public class UtilityListTests
{
    /// <summary>
    /// The number of parts is one more than the number of commas, so empty text gives one empty
    /// part and not an empty list. That is what lets joining restore the exact text.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData(" a , b", new[] { " a ", " b" })]
    [InlineData(",", new[] { "", "" })]
    public void Text_splits_at_every_comma_keeping_empty_parts(string text, string[] parts)
    {
        Assert.Equal(parts, Utility.StringToStringList(text));
        Assert.Equal(text, Utility.StringListToString(Utility.StringToStringList(text)));
    }

    /// <summary>
    /// Empty text means no numbers here, unlike the string split, which returns one empty part.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("3", new[] { 3 })]
    [InlineData("1,-2,30", new[] { 1, -2, 30 })]
    public void Whole_numbers_read_from_text(string text, int[] numbers)
    {
        Assert.Equal(numbers, Utility.StringToIntList(text));
        Assert.Equal(text, Utility.ListToString(Utility.StringToIntList(text)));
    }

    /// <summary>
    /// 99999999999 does not fit an int, yet it must surface as FormatException and not
    /// OverflowException, since Assert.Throws accepts only the exact type.
    /// </summary>
    [Theory]
    [InlineData("1,x")]
    [InlineData("1,,2")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_part_that_is_not_a_whole_number_is_an_error(string text) =>
        Assert.Throws<FormatException>(() => Utility.StringToIntList(text));

    [Fact]
    public void Lists_of_anything_join_with_commas_and_decimal_points()
    {
        Assert.Equal("", Utility.ListToString(new List<float>()));
        Assert.Equal("1.5,2,True", Utility.ListToString(new List<object> { 1.5f, 2, true }));
    }

    /// <summary>
    /// "ab" and "cd" tie at two characters and the later one is returned; an empty list gives empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "ab", "cd" }, "cd")]
    [InlineData(new[] { "abc", "d", "ef" }, "abc")]
    [InlineData(new[] { "", "" }, "")]
    public void The_longest_entry_wins_and_the_last_of_a_tie(string[] entries, string longest) =>
        Assert.Equal(longest, Utility.GetLongestStringInList([.. entries]));

    [Theory]
    [InlineData("a-b_c d", '.', "-_ ", "a.b.c.d")]
    [InlineData("abc", 'x', "", "abc")]
    // One character after the other: the first replacement is itself replaced by the second.
    [InlineData("ab", 'b', "ab", "bb")]
    public void Characters_are_replaced(string text, char by, string chars, string result) =>
        Assert.Equal(result, Utility.ReplaceCharacters(text, by, chars.ToCharArray()));

    /// <summary>
    /// Later delimiters stay in the id, and a name without the delimiter comes back whole.
    /// </summary>
    [Theory]
    [InlineData("phone:1234:5", ':', "1234:5")]
    [InlineData("plain", ':', "plain")]
    [InlineData("end:", ':', "")]
    public void The_device_id_is_what_follows_the_first_delimiter(string name, char delimiter, string id) =>
        Assert.Equal(id, Utility.StripDeviceId(name, delimiter));

    [Fact]
    public void Conversions_between_bytes_bools_and_ints()
    {
        // Only the byte 1 reads as true; 2 and 255 are false, unlike a test for non-zero.
        Assert.Equal([false, true, false, false], Utility.ByteToBoolList(new byte[] { 0, 1, 2, 255 }));
        Assert.Equal([1, 0, 1], Utility.BoolToIntList([true, false, true]));
    }

    [Fact]
    public void Duplicates_go_keeping_first_appearances_in_order() =>
        Assert.Equal(["b", "a", "c"], Utility.RemoveDuplicates(["b", "a", "b", "c", "a"]));

    /// <summary>
    /// Order and repeats do not count: 1,1,2 matches 2,1. The two cases with an extra 4 put it on
    /// either side, so a comparison in one direction alone would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1, 2 }, true)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 2, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 4 }, false)]
    [InlineData(new[] { 1, 2, 4 }, new[] { 1, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void Lists_are_the_same_when_each_holds_the_others_elements(int[] a, int[] b, bool same) =>
        Assert.Equal(same, Utility.AreListsSame([.. a], [.. b]));

    [Fact]
    public void Swapping_exchanges_two_entries()
    {
        var list = new List<string> { "a", "b", "c" };
        Utility.SwapListItems(list, 0, 2);
        Assert.Equal(["c", "b", "a"], list);
    }

    /// <summary>
    /// With an empty title there is no leading blank, and the line break is part of the logged
    /// text. The flag picks the log kind.
    /// </summary>
    [Theory]
    [InlineData("Items", false, "Items 1,2\n", LogKind.Info)]
    [InlineData("", true, "1,2\n", LogKind.Error)]
    public void Printing_writes_one_line_with_the_title(string title, bool error, string text, LogKind kind)
    {
        using var game = new TestGame(_ => { });
        Utility.PrintList(new List<int> { 1, 2 }, title, error);
        Assert.Equal(new LogLine(kind, text), game.Engine.Log.Lines[^1]);
    }
}
