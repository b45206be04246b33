/*
 * Checks word wrapping with a measure of 10 per character, so expected breaks come from counting
 * letters.
 */
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide.
    static float Measure(string s) => s.Length * 10;

    /// <summary>
    /// At width 90, "one two" measures 70 but "one two three" 130, hence the break; "second line"
    /// fills 110 exactly and stays whole.
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three four", 90, new[] { "one two", "three", "four" })]
    [InlineData("first\nsecond line here", 110, new[] { "first", "second line", "here" })]
    [InlineData("unbreakableword ok", 50, new[] { "unbreakableword", "ok" })]
    [InlineData("no wrap at all here", 0, new[] { "no wrap at all here" })]
    public void WrapBreaksAtSpacesToFitTheWidth(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, Measure));
    }
}
