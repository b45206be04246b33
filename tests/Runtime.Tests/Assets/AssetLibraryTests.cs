/*
 * Checks how AssetLibrary finds, names, caches and validates sources in a content folder. Each
 * test writes small YAML files into a TempContent folder and opens a library on its root, so no
 * test depends on another's files. Sheets come from art, sound effects from sound and songs from
 * music, and a lookup takes a name without the folder's file suffix. The failure tests keep two
 * cases apart: a name with no source, which the TryGet methods answer with false, and a source
 * that exists but is broken, which still throws.
 */
using Tovasko.Runtime.Assets;

namespace Tovasko.Runtime.Tests.Assets;

public sealed class AssetLibraryTests
{
    /// <summary>
    /// One animation of two frames, each 2 pixels wide and 1 high, so the valid indices are 0 and
    /// 1. The keys k and r come from the palette that TempContent supplies by default.
    /// </summary>
    const string Dot = """
        frame: [2, 1]
        animations:
          blink:
            - |
              kr
            - |
              rk
        """;

    [Fact]
    public void LoadsOnceAndCaches()
    {
        using var content = new TempContent();
        content.Write("art/dot.sprite.yaml", Dot);
        content.Write("sound/beep.sfx.yaml", "wave: square\nduration: 0.05\npitch: A5");
        content.Write("music/song.music.yaml", "bpm: 120\nchannels:\n  a:\n    instrument: { wave: triangle }\n    pattern: C4 E4 G4 .");
        var library = new AssetLibrary(content.Root);

        var beep = library.GetClip("beep");
        Assert.Same(beep, library.GetClip("beep"));
        // The bare name and the name with its folder must reach the same cache entry, or the clip
        // would be rendered twice.
        Assert.Same(beep, library.GetClip("sound/beep"));
        var song = library.GetClip("song");
        Assert.Same(song, library.GetClip("music/song"));
        var sprite = library.GetSprite("dot/blink/1");
        Assert.Same(sprite, library.GetSprite("dot/blink/1"));
        // A sprite name without an index means frame 0.
        Assert.Same(library.GetFrames("dot", "blink")[0], library.GetSprite("dot/blink"));
        Assert.Same(library.GetTexture("dot"), sprite.Texture);
        // Three sources make three renders: beep, song and the dot sheet. Sprites, frames and
        // texture of dot share the one sheet render, and the repeated lookups add nothing.
        Assert.Equal(3, library.RenderCount);
    }

    // Songs and sound effects are rendered on a worker: the clip must know its length at once
    // and, when read, hold exactly what rendering the source in place gives.
    [Theory]
    [InlineData("music/song.music.yaml", "bpm: 140\nchannels:\n  a:\n    instrument: { wave: square }\n    pattern: C4 E4 G4 C5 . G4 E4 .")]
    [InlineData("sound/hit.sfx.yaml", "volume: 0.8\nlayers:\n  - { wave: noise, duration: 0.2, seed: 3 }\n  - { wave: square, duration: 0.1, delay: 0.15, pitch: A4 }")]
    public void A_clip_rendered_in_the_background_matches_one_rendered_in_place(string file, string source)
    {
        using var content = new TempContent();
        content.Write(file, source);
        var library = new AssetLibrary(content.Root);
        // Cutting at the first dot removes both suffixes, so "sound/hit.sfx.yaml" gives "hit". The
        // direct parse gets the same name and the library's own sample rate, because another rate
        // would give a different number of samples.
        var name = Path.GetFileName(file).Split('.')[0];
        var direct = file.StartsWith("music/")
            ? Music.Parse(file, name, source, library.SampleRate)
            : SoundEffect.Parse(file, name, source, library.SampleRate);

        var clip = library.GetClip(name);

        // The length is compared before Samples is touched, and both comparisons are exact, with
        // no tolerance.
        Assert.Equal(direct.LengthSeconds, clip.LengthSeconds);
        Assert.Equal(direct.Samples, clip.Samples);
    }

    [Fact]
    public void EnumeratesEveryAssetName()
    {
        using var content = new TempContent();
        content.Write("art/dot.sprite.yaml", Dot);
        content.Write("art/ui/buttons.sprite.yaml", "animations:\n  left:\n    - |\n      k");
        content.Write("sound/beep.sfx.yaml", "duration: 0.05");
        content.Write("music/song.music.yaml", "bpm: 120\nchannels:\n  a:\n    instrument: { wave: triangle }\n    pattern: C4");
        var library = new AssetLibrary(content.Root);

        // A sheet name keeps its subfolder but loses art and the suffix, so
        // art/ui/buttons.sprite.yaml becomes "ui/buttons".
        Assert.Equal(["dot", "ui/buttons"], library.SheetNames);
        Assert.Equal(["beep"], library.SoundNames);
        Assert.Equal(["song"], library.MusicNames);
        Assert.Equal(["beep", "song"], library.ClipNames);
        // Sprite names add animation and index: two frames of dot/blink and one of ui/buttons/left
        // make three names.
        Assert.Equal(["dot/blink/0", "dot/blink/1", "ui/buttons/left/0"], library.SpriteNames());
        Assert.Equal("ui/buttons/left/0", library.GetSprite("ui/buttons/left/0").Name);
        Assert.Empty(library.ValidateAll());
    }

    [Fact]
    public void MissingAssetsNameTheNameAndTheFolderSearched()
    {
        using var content = new TempContent();
        content.Write("art/dot.sprite.yaml", Dot);
        var library = new AssetLibrary(content.Root);
        var art = Path.Combine(content.Root, "art");

        // A clip may be a sound or a song, so the message lists both paths that were tried.
        Assert.Equal($"no audio clip 'boom': looked for {Path.Combine(content.Root, "sound", "boom.sfx.yaml")} and {Path.Combine(content.Root, "music", "boom.music.yaml")}",
            Assert.Throws<AssetNotFoundException>(() => library.GetClip("boom")).Message);
        Assert.Equal($"no sprite sheet 'hero': looked for {Path.Combine(art, "hero.sprite.yaml")}",
            Assert.Throws<AssetNotFoundException>(() => library.GetTexture("hero")).Message);
        Assert.Equal($"no sprite 'hero/run/0': no sprite sheet for it in {art} (a sprite is named sheet/animation/index, from art/sheet.sprite.yaml)",
            Assert.Throws<AssetNotFoundException>(() => library.GetSprite("hero/run/0")).Message);
        // Here the sheet exists and only the animation is missing, so the message names the
        // sheet's file and the animations it does have.
        Assert.Equal($"no sprite 'dot/run/0': sheet 'dot' ({Path.Combine(art, "dot.sprite.yaml")}) has no animation 'run' (it has blink)",
            Assert.Throws<AssetNotFoundException>(() => library.GetSprite("dot/run/0")).Message);
        Assert.Equal("no sprite 'dot/blink/2': animation 'dot/blink' has frames 0..1",
            Assert.Throws<AssetNotFoundException>(() => library.GetSprite("dot/blink/2")).Message);
        Assert.Equal($"no animation 'dot/run': sheet 'dot' ({Path.Combine(art, "dot.sprite.yaml")}) has no animation 'run' (it has blink)",
            Assert.Throws<AssetNotFoundException>(() => library.GetFrames("dot", "run")).Message);
        Assert.Equal("boom", Assert.Throws<AssetNotFoundException>(() => library.GetClip("boom")).AssetName);
        // Code that catches KeyNotFoundException also catches a missing asset, so the base type is
        // part of the contract.
        Assert.IsAssignableFrom<KeyNotFoundException>(Assert.Throws<AssetNotFoundException>(() => library.GetClip("boom")));

        Assert.False(library.TryGetClip("boom", out _));
        Assert.False(library.TryGetSprite("dot/run/0", out _));
        // A name with ".." in it is answered with false, even though dot/blink/0 itself exists.
        Assert.False(library.TryGetSprite("../dot/blink/0", out _));
        Assert.False(library.TryGetTexture("hero", out _));
        Assert.True(library.TryGetSprite("dot/blink/1", out var s) && s.Name == "dot/blink/1");
    }

    [Fact]
    public void TryGetStillReportsBrokenSources()
    {
        using var content = new TempContent();
        content.Write("sound/bad.sfx.yaml", "wave: bell\nduration: 0.1");
        var library = new AssetLibrary(content.Root);
        // The source is found but "bell" is not a known wave. Returning false here would make a
        // typing mistake look like a missing file.
        Assert.Throws<ContentException>(() => library.TryGetClip("bad", out _));
    }

    [Fact]
    public void ValidateAllCollectsEveryFaultAndClashingClipNames()
    {
        using var content = new TempContent();
        content.Write("art/bad.sprite.yaml", "animations:\n  a:\n    - |\n      kz");
        content.Write("sound/bad.sfx.yaml", "wave: bell\nduration: 0.1");
        content.Write("sound/twice.sfx.yaml", "duration: 0.1");
        content.Write("music/twice.music.yaml", "bpm: 120\nchannels:\n  a:\n    instrument: { wave: triangle }\n    pattern: C4");
        var faults = new AssetLibrary(content.Root).ValidateAll();
        // The three faults are the palette key z, the wave bell, and the name "twice" used by both
        // a sound and a song. The sheet and the sound both called "bad" do not clash, since only
        // clips share one set of names.
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Detail.Contains("clip names must be unique"));
    }
}
