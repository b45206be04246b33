/*
 * Checks that Letterbox.Fit centres a 1280 by 720 screen in the window at the smaller of the two
 * scales, width / 1280 and height / 720.
 */
using Tovasko.Runtime.Desktop;

namespace Tovasko.Runtime.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1)]
    [InlineData(1920, 1080, 0, 0, 1.5f)]
    [InlineData(1920, 1200, 0, 60, 1.5f)]      // bars above and below
    [InlineData(1000, 720, 0, 78.75f, 0.78125f)]
    [InlineData(2560, 1080, 320, 0, 1.5f)]     // bars left and right
    public void TheVirtualScreenFitsTheWindowWithBars(int w, int h, float x, float y, float scale)
    {
        // For 1000 by 720 the width decides: 1000 / 1280 = 0.78125, the picture is 562.5 high, and
        // each bar is (720 - 562.5) / 2 = 78.75.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(x, box.OriginX, 3);
        Assert.Equal(y, box.OriginY, 3);
        Assert.Equal(scale, box.Scale, 5);
        // With equal bars on both sides, the window's middle is the virtual middle at every size.
        var (vx, vy) = box.WindowToVirtual(w / 2f, h / 2f);
        Assert.Equal(640, vx, 3);
        Assert.Equal(360, vy, 3);
    }

    /// <summary>
    /// A scale of 0 would make mapping back from the window a division by zero.
    /// </summary>
    [Fact]
    public void AMinimisedWindowKeepsAUsableScale() => Assert.Equal(1, Letterbox.Fit(0, 0).Scale);
}
