/*
 * Checks Utility's text forms of times, numbers and vectors against fixed pairs of input and
 * result, and then its zero test and marker positions. No engine is created; each case is a plain
 * call.
 */
using System.Numerics;
using Tovasko.Game.Util;

namespace Tovasko.Game.Tests.Util;

public class UtilityFormattingTests
{
    /// <summary>
    /// Minutes do not roll over into hours: 3600 reads "60 : 00", and 6000 simply takes a third
    /// digit.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(5, "00 : 05")]
    [InlineData(59, "00 : 59")]
    [InlineData(61, "01 : 01")]
    [InlineData(75, "01 : 15")]
    [InlineData(599, "09 : 59")]
    [InlineData(600, "10 : 00")]
    [InlineData(3600, "60 : 00")]
    [InlineData(6000, "100 : 00")]
    public void Time_reads_as_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, Utility.FormatTime(seconds));

    /// <summary>
    /// Negative numbers count as below ten too, so -3 becomes "0-3".
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    [InlineData(-3, "0-3")]
    public void Numbers_below_ten_get_a_leading_zero(int n, string text) => Assert.Equal(text, Utility.FormatNumber(n));

    /// <summary>
    /// Blanks around a part are accepted, and parts after the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2", 1f, 2f, 0f)]
    [InlineData("1.5,-2,3.25", 1.5f, -2f, 3.25f)]
    [InlineData(" 4 , 5 ,6,7", 4f, 5f, 6f)]
    public void Vectors_read_from_text_with_z_0_when_left_out(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Utility.Vector3FromString(text));

    [Theory]
    [InlineData("1")]
    [InlineData("")]
    [InlineData("1,two")]
    [InlineData("1,2,")]
    public void Text_that_is_not_a_vector_is_an_error(string text) =>
        Assert.Throws<FormatException>(() => Utility.Vector3FromString(text));

    [Fact]
    public void Zero_tests_within_ten_times_its_tolerance()
    {
        Assert.True(Utility.IsZero(0));
        Assert.True(Utility.IsZero(-9e-6f));
        // The limit itself is outside: -9e-6 counts as zero, 1e-5 does not.
        Assert.False(Utility.IsZero(1e-5f));
        Assert.Equal(1e-6f, Utility.Zero);
        Assert.Equal(new Vector3(-float.MaxValue), Utility.InValidVector);
        Assert.Equal(new Vector3(-9999), Utility.OffScreenPosition);
    }
}
