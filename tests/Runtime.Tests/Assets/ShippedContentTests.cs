/*
 * Runs the real content folder of the repository through AssetLibrary, so a bad source fails here.
 * Each test opens a fresh library and walks the names it lists, which means newly added assets are
 * covered without a change to the tests. The checks are broad ones: no faults, no fully
 * transparent sprite, no silent or out-of-range clip.
 */
using System.Diagnostics;
using Tovasko.Runtime.Assets;
using Xunit.Abstractions;

namespace Tovasko.Runtime.Tests.Assets;

/// Every committed art and sound source under content/ loads, renders and looks sane.
public sealed class ShippedContentTests(ITestOutputHelper output)
{
    internal static string ContentRoot() => Path.Combine(Content.ContentFixture.RepoRoot(), "content");

    [Fact]
    public void EveryAssetLoadsWithoutFault()
    {
        var library = new AssetLibrary(ContentRoot());
        var watch = Stopwatch.StartNew();
        var faults = library.ValidateAll();
        watch.Stop();

        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => f.Message)));
        // The watch has already stopped, so fetching the clips again to add up their samples is
        // not in the reported time.
        var samples = library.ClipNames.Sum(n => library.GetClip(n).Samples.Length);
        output.WriteLine($"{library.SheetNames.Count} sheets, {library.SpriteNames().Count} sprites, " +
            $"{library.SoundNames.Count} sounds, {library.MusicNames.Count} music tracks " +
            $"({samples / (float)Audio.AudioClip.DefaultSampleRate:0.0} s of audio) rendered in {watch.ElapsedMilliseconds} ms");
        // One render per sheet and clip: the second fetch of each clip above must come from the
        // cache.
        Assert.Equal(library.SheetNames.Count + library.ClipNames.Count, library.RenderCount);
    }

    [Fact]
    public void EverySpriteHasVisiblePixels()
    {
        var library = new AssetLibrary(ContentRoot());
        foreach (var name in library.SpriteNames())
        {
            var sprite = library.GetSprite(name);
            var r = sprite.Region;
            var visible = false;
            // Both loops end at the first pixel whose low byte, the alpha, is not zero.
            for (var y = r.Y; y < r.Bottom && !visible; y++)
                for (var x = r.X; x < r.Right && !visible; x++)
                    visible = (sprite.Texture.GetPixel(x, y) & 0xFF) != 0;
            Assert.True(visible, $"sprite {name} is fully transparent");
        }
    }

    [Fact]
    public void EveryClipIsAudibleAndInRange()
    {
        var library = new AssetLibrary(ContentRoot());
        foreach (var name in library.ClipNames)
        {
            var clip = library.GetClip(name);
            Assert.Equal(Audio.AudioClip.DefaultSampleRate, clip.SampleRate);
            var sum = 0.0;
            foreach (var s in clip.Samples)
            {
                Assert.InRange(s, -1f, 1f);
                sum += s * s;
            }
            // A clip without samples gives 0/0, which is NaN; NaN is not above 0.01, so such a
            // clip fails as well.
            var rms = Math.Sqrt(sum / clip.Samples.Length);
            Assert.True(rms > 0.01, $"clip {name} is nearly silent (rms {rms:0.0000})");
        }
    }
}
