/*
 * Checks how text grids in sprite sheet sources turn into textures and sprites. Most tests write a
 * source to a temporary folder, load it through AssetLibrary and read pixels back through each
 * sprite's Region. Only the first frame's place is fixed by a test; for later frames the region is
 * read first, so the packing may change freely as long as regions do not overlap. Pixel values are
 * compared as one number in the order red, green, blue, alpha.
 */
using System.Numerics;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Tests.Assets;

public sealed class SpriteSheetTests
{
    [Fact]
    public void TextGridBecomesTextureWithExpectedPixels()
    {
        using var content = new TempContent();
        // Each character is one pixel, looked up in the palette. A dot is transparent, and h is
        // half-transparent white, which shows that alpha survives the trip into the texture.
        content.Write("art/dot.sprite.yaml", """
            palette: palette.yaml
            frame: [3, 2]
            animations:
              blink:
                - |
                  kr.
                  .gh
                - |
                  ...
                  rrr
            """);
        var library = new AssetLibrary(content.Root);

        var texture = library.GetTexture("dot");
        var first = library.GetSprite("dot/blink/0");
        var second = library.GetSprite("dot/blink/1");

        Assert.Equal("dot", texture.Name);
        Assert.False(texture.Repeat);
        Assert.Same(texture, first.Texture);
        Assert.Same(texture, second.Texture);
        Assert.Equal(new PixelRect(0, 0, 3, 2), first.Region);
        // Four bytes per pixel over the whole texture, which is larger than one frame because it
        // also holds the second.
        Assert.Equal(texture.Width * texture.Height * 4, texture.Rgba.Length);
        // The k at the top left has the colour #102030, and full alpha adds FF at the end. The
        // next five checks follow the grid along x, then down y.
        Assert.Equal(0x102030FFu, texture.GetPixel(0, 0));
        Assert.Equal(0xFF0000FFu, texture.GetPixel(1, 0));
        Assert.Equal(0x00000000u, texture.GetPixel(2, 0));
        Assert.Equal(0x00000000u, texture.GetPixel(0, 1));
        Assert.Equal(0x00FF00FFu, texture.GetPixel(1, 1));
        Assert.Equal(0xFFFFFF80u, texture.GetPixel(2, 1));
        // The raw bytes are R, G, B, A from the top-left.
        Assert.Equal(new byte[] { 0x10, 0x20, 0x30, 0xFF, 0xFF, 0, 0, 0xFF }, texture.Rgba[..8]);

        // The second frame sits elsewhere in the same texture with a gap, same pixels as drawn.
        Assert.False(Overlap(first.Region, second.Region));
        // The second frame is an empty row above a red one, so a frame drawn upside down would
        // fail in the loop below.
        var r = second.Region;
        Assert.Equal((3, 2), (r.Width, r.Height));
        for (var x = 0; x < 3; x++)
        {
            Assert.Equal(0u, texture.GetPixel(r.X + x, r.Y));
            Assert.Equal(0xFF0000FFu, texture.GetPixel(r.X + x, r.Y + 1));
        }
    }

    [Fact]
    public void DefaultsPivotsSizesAndPixelsPerUnit()
    {
        using var content = new TempContent();
        // Frame size and pivot at the top apply to the whole sheet, and an animation may override
        // them. Here idle inherits both, while big sets its own size, pivot and pixels per unit.
        content.Write("art/hero.sprite.yaml", """
            frame: [2, 2]
            pivot: [0.5, 0]
            animations:
              idle:
                - |
                  kk
                  kk
              big:
                frame: [4, 1]
                pivot: [0, 1]
                pixelsPerUnit: 8
                frames:
                  - |
                    rrgg
            """);
        var library = new AssetLibrary(content.Root);

        var idle = library.GetSprite("hero/idle");
        var big = library.GetFrames("hero", "big").Single();

        // The name was asked for without an index, yet the sprite carries its full name with the
        // 0.
        Assert.Equal("hero/idle/0", idle.Name);
        Assert.Equal(new Vector2(0.5f, 0f), idle.Pivot);
        Assert.Equal(16f, idle.PixelsPerUnit);
        // Neither the sheet nor idle sets pixelsPerUnit, so 16 applies and 2 pixels make 0.125
        // units.
        Assert.Equal(new Vector2(2 / 16f, 2 / 16f), idle.SizeInUnits);
        Assert.Equal(new Vector2(0f, 1f), big.Pivot);
        // With 8 pixels per unit, 4 by 1 pixels become 4/8 = 0.5 by 1/8 = 0.125 units.
        Assert.Equal(new Vector2(0.5f, 0.125f), big.SizeInUnits);
        // Names keep the order of the source; sorted, big would come first.
        Assert.Equal(["idle", "big"], library.GetSheet("hero").AnimationNames);
    }

    [Fact]
    public void SpriteDefaultsToCentrePivotAndSixteenPixelsPerUnit()
    {
        var texture = new Texture("t", 32, 16);
        var sprite = new Sprite("s", texture, new PixelRect(16, 0, 16, 16));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // The region is 16 by 16 pixels and 16/16 = 1. The size follows the region, not the 32
        // pixel wide texture.
        Assert.Equal(Vector2.One, sprite.SizeInUnits);
    }

    [Fact]
    public void CopiedFramesCanBeMirrored()
    {
        using var content = new TempContent();
        // The left frame reads rk over g and a dot. Mirrored with flipX it reads kr over a dot and
        // g; with flipY the rows swap, giving g and a dot over rk.
        content.Write("art/arrow.sprite.yaml", """
            animations:
              left:
                - |
                  rk
                  g.
              right:
                - { copy: left/0, flipX: true }
              down:
                - { copy: left/0, flipY: true }
            """);
        var library = new AssetLibrary(content.Root);
        var tex = library.GetTexture("arrow");

        var right = library.GetSprite("arrow/right/0").Region;
        Assert.Equal(0x102030FFu, tex.GetPixel(right.X, right.Y));
        Assert.Equal(0xFF0000FFu, tex.GetPixel(right.X + 1, right.Y));
        Assert.Equal(0x00FF00FFu, tex.GetPixel(right.X + 1, right.Y + 1));
        var down = library.GetSprite("arrow/down/0").Region;
        Assert.Equal(0x00FF00FFu, tex.GetPixel(down.X, down.Y));
        Assert.Equal(0xFF0000FFu, tex.GetPixel(down.X, down.Y + 1));
    }

    [Fact]
    public void RepeatingSheetIsExactlyItsOneFrame()
    {
        using var content = new TempContent();
        content.Write("art/lava.sprite.yaml", """
            repeat: true
            animations:
              surface:
                - |
                  rrgg
                  ggrr
            """);
        var texture = new AssetLibrary(content.Root).GetTexture("lava");
        Assert.True(texture.Repeat);
        // The texture has exactly the frame's size of 4 by 2. Any gap or padding around the frame
        // would show up as a seam when the texture repeats.
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(0x00FF00FFu, texture.GetPixel(0, 1));
    }

    [Fact]
    public void ManyFramesPackIntoOneTextureWithoutOverlap()
    {
        using var content = new TempContent();
        // Builds YAML for twenty frames of 8 by 8 pixels. They are all alike, and each must still
        // get a region of its own.
        var frame = "    - |\n" + string.Concat(Enumerable.Repeat("      kkkkkkkk\n", 8));
        content.Write("art/many.sprite.yaml", "animations:\n  a:\n" + string.Concat(Enumerable.Repeat(frame, 20)).TrimEnd('\n'));
        var sheet = new AssetLibrary(content.Root).GetSheet("many");
        Assert.Equal(20, sheet.Sprites.Count);
        var regions = sheet.Sprites.Select(s => s.Region).ToList();
        // Starting j at i + 1 compares each pair once and never a region with itself: 190 pairs
        // for 20 frames.
        for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
                Assert.False(Overlap(regions[i], regions[j]), $"{regions[i]} overlaps {regions[j]}");
        // Roughly square rather than one long strip.
        Assert.InRange(sheet.Texture.Width / (float)sheet.Texture.Height, 0.5f, 2.5f);
    }

    /// <summary>
    /// Right and Bottom lie just past the last pixel, so strict comparison lets regions touch. A
    /// region covering x 0 to 2 has Right 3, and a neighbour starting at X = 3 does not overlap it.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
