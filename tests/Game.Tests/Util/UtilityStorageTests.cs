/*
 * Checks how Utility stores a long as two ints, first the split and join alone, then through the
 * settings of a headless game. The low half goes under the key followed by long0 and the high half
 * under long1, and each falls back to its own half of the default.
 */
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public class UtilityStorageTests
{
    /// <summary>
    /// 1234567890123 is 287 * 4294967296 + 1912276171. For 4294967295 the low half is -1 and the
    /// high half 0, so joining must not let the sign of the low half spill into the high one.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, 0)]
    [InlineData(-1L, -1, -1)]
    [InlineData(4294967296L, 0, 1)]
    [InlineData(4294967295L, -1, 0)]
    [InlineData(long.MaxValue, -1, int.MaxValue)]
    [InlineData(long.MinValue, 0, int.MinValue)]
    [InlineData(-4294967296L, 0, -1)]
    [InlineData(1234567890123L, 1912276171, 287)]
    public void A_long_splits_into_signed_low_and_high_halves_and_joins_back(long value, int low, int high)
    {
        Assert.Equal([low, high], Utility.Long2DoubleInt(value));
        Assert.Equal(value, Utility.DoubleInt2Long(low, high));
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(1234567890123L)]
    [InlineData(-98765432109876L)]
    public void Saved_values_come_back_from_the_file_in_a_new_run(long value)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovasko-long-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is closed before the second opens the same directory, so the value
            // can only come from the file.
            using (var first = GameHost.Headless(options: HeadlessHost.ForTests(data)))
            {
                Utility.SaveLongValueToPref("Best", value);
                Assert.Equal(Utility.Long2DoubleInt(value), new[] { first.Engine.Settings.Get("Bestlong0"), first.Engine.Settings.Get("Bestlong1") });
            }
            // Declared inside the try block, so this host is disposed before the finally block
            // deletes its directory.
            using var second = GameHost.Headless(options: HeadlessHost.ForTests(data));
            Assert.Equal(value, Utility.LoadLongValueFromPref("Best", 7));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Missing_keys_take_the_matching_half_of_the_default()
    {
        using var game = new TestGame(_ => { });
        Assert.Equal(-5_000_000_000L, Utility.LoadLongValueFromPref("Never", -5_000_000_000L));

        // Only the high half stored: the low half comes from the default.
        game.Engine.Settings.Set("Halflong1", 2);
        // The shift binds before the OR: 2 * 4294967296 + 7 = 8589934599.
        Assert.Equal(2L << 32 | 7, Utility.LoadLongValueFromPref("Half", 7));

        // A stored 0 is a value, not an absent key.
        Utility.SaveLongValueToPref("Zero", 0);
        Assert.Equal(0L, Utility.LoadLongValueFromPref("Zero", -1));
    }
}
