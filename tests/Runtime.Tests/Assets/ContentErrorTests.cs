/*
 * Checks that a broken content source is reported with its file, its line and an exact message. A
 * table of faulty sources feeds one theory, which writes each source to a temporary folder, loads
 * it through AssetLibrary and compares the ContentException part by part. The remaining tests
 * cover faults that need a special setup: a missing file, a missing or broken palette, and YAML
 * that does not parse. Messages are compared word for word in nearly all cases, so rewording one
 * in the runtime means changing it here too.
 */
using Tovasko.Runtime.Assets;

namespace Tovasko.Runtime.Tests.Assets;

/// Broken sources name the file and line of the fault, as `file:line: message`.
public sealed class ContentErrorTests
{
    /// <summary>
    /// Each row holds a label for failures, the path to write, the source, the line expected in the
    /// error and the message without its file and line prefix. Lines count from 1 at the first line
    /// of the raw string, whose common indentation is stripped. In "indented row" the first pixel
    /// row sets the block's indentation, so the extra space in the next row is read as a pixel and
    /// rejected as an unknown key at column 1. In "channel lengths" the longest channel has 8
    /// steps, and 3 does not divide 8.
    /// </summary>
    public static TheoryData<string, string, string, int, string> BrokenSources => new()
    {
        {
            "unknown palette key", "art/s.sprite.yaml", """
            frame: [2, 2]
            animations:
              a:
                - |
                  kk
                  kz
            """, 6, "frame a/0: unknown palette key 'z' at column 2 (palette palette.yaml)"
        },
        {
            "ragged row", "art/s.sprite.yaml", """
            animations:
              a:
                - |
                  kkk
                  kk
                  kkk
            """, 5, "frame a/0: row 2 is 2 pixels wide, expected 3"
        },
        {
            "row wider than the frame size", "art/s.sprite.yaml", """
            frame: [2, 2]
            animations:
              walk:
                - |
                  kk
                  kk
                - |
                  kkk
                  kk
            """, 8, "frame walk/1: row 1 is 3 pixels wide, expected 2"
        },
        {
            "too many rows", "art/s.sprite.yaml", """
            frame: [2, 2]
            animations:
              a:
                - |
                  kk
                  kk
                  kk
            """, 7, "frame a/0: has 3 rows, expected 2"
        },
        {
            "too few rows", "art/s.sprite.yaml", """
            frame: [2, 2]
            animations:
              a:
                - |
                  kk
            """, 5, "frame a/0: has 1 rows, expected 2"
        },
        {
            "indented row", "art/s.sprite.yaml", """
            animations:
              a:
                - |
                  kk
                   k
            """, 5, "frame a/0: unknown palette key ' ' (space) at column 1 (palette palette.yaml)"
        },
        {
            "frame not a literal block", "art/s.sprite.yaml", """
            animations:
              a:
                - kk
            """, 3, "frame a/0: a frame must be a literal block of pixel rows starting with '|'"
        },
        {
            "missing animations", "art/s.sprite.yaml", """
            frame: [2, 2]
            """, 1, "sprite sheet: missing field 'animations'"
        },
        {
            "unknown field", "art/s.sprite.yaml", """
            animations:
              a:
                - |
                  k
            frames: [2, 2]
            """, 5, "sprite sheet: unknown field 'frames' (known: animations, frame, palette, pivot, pixelsPerUnit, repeat)"
        },
        {
            "pivot out of range", "art/s.sprite.yaml", """
            pivot: [0.5, 2]
            animations:
              a:
                - |
                  k
            """, 1, "sprite sheet: 'pivot' is 2, outside 0..1"
        },
        {
            "copy of a frame that does not exist", "art/s.sprite.yaml", """
            animations:
              a:
                - { copy: b/0 }
            """, 3, "frame a/0: copy 'b/0' must name an earlier frame as animation/index"
        },
        {
            "repeating sheet with two frames", "art/s.sprite.yaml", """
            repeat: true
            animations:
              a:
                - |
                  k
                - |
                  k
            """, 1, "a repeating sheet (repeat: true) must have exactly one frame, it has 2"
        },
        {
            "animation defined twice", "art/s.sprite.yaml", """
            animations:
              a:
                - |
                  k
              a:
                - |
                  k
            """, 5, "bad YAML: Duplicate key a"
        },
        {
            "unknown wave", "sound/s.sfx.yaml", """
            wave: squar
            duration: 0.1
            """, 1, "sound: unknown wave 'squar' (square, pulse, triangle, saw, sine, noise)"
        },
        {
            "missing duration", "sound/s.sfx.yaml", """
            wave: square
            pitch: C5
            """, 1, "sound: missing field 'duration'"
        },
        {
            "bad pitch", "sound/s.sfx.yaml", """
            wave: square
            duration: 0.1
            pitch: { start: H4, end: C5 }
            """, 3, "sound pitch: 'start' must be a note such as C5 or F#3, or Hz from 1 to 20000, not 'H4'"
        },
        {
            "release longer than duration", "sound/s.sfx.yaml", """
            layers:
              - wave: noise
                duration: 0.1
                envelope: { release: 0.3 }
            """, 3, "layer 1: the release (0.3 s) is longer than the duration (0.1 s)"
        },
        {
            "unknown envelope field", "sound/s.sfx.yaml", """
            duration: 0.1
            envelope:
              atack: 0.1
            """, 3, "sound envelope: unknown field 'atack' (known: attack, decay, release, sustain)"
        },
        {
            "music: not a note", "music/m.music.yaml", """
            bpm: 120
            channels:
              lead:
                instrument: { wave: square }
                pattern: "C4 . X4 -"
            """, 5, "channel 'lead': step 3: 'X4' is not a note (such as C4, F#3, Bb2), '.' (rest) or '-' (hold)"
        },
        {
            "music: channel lengths", "music/m.music.yaml", """
            bpm: 120
            channels:
              lead:
                instrument: { wave: square }
                pattern: "C4 . . . . . . ."
              bass:
                instrument: { wave: triangle }
                pattern: "C2 . ."
            """, 7, "channel 'bass' is 3 steps long, which does not divide the song's 8 steps (the longest channel); shorter channels repeat to fill the song"
        },
        {
            "music: unknown pattern in sequence", "music/m.music.yaml", """
            bpm: 120
            channels:
              lead:
                instrument: { wave: square }
                patterns:
                  a: "C4 . . ."
                sequence: [a, b]
            """, 7, "channel 'lead': sequence names unknown pattern 'b' (patterns: a)"
        },
        {
            "music: unknown drum", "music/m.music.yaml", """
            bpm: 120
            channels:
              drums:
                kit:
                  K: { wave: sine, pitch: { start: 150, end: 50 }, duration: 0.1 }
                pattern: "K . S ."
            """, 6, "channel 'drums': step 3: 'S' is not a hit of the kit (K) nor '.' or '-'"
        },
        {
            "music: bpm missing", "music/m.music.yaml", """
            channels: {}
            """, 1, "music: missing field 'bpm'"
        },
    };

    /// <summary>
    /// Runs once per row of BrokenSources. The path decides both where the source is written and
    /// which loader reads it, so a new row must sit under art, sound or music with the matching
    /// suffix.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void BrokenSourceReportsFileLineAndMessage(string why, string relative, string source, int line, string message)
    {
        using var content = new TempContent();
        // Write returns the path of the new file, which is the same text the errors must quote.
        var path = content.Write(relative, source);
        var library = new AssetLibrary(content.Root);
        // The asset name is the file name up to its first dot, so "sound/s.sfx.yaml" is looked up
        // as "s".
        var name = Path.GetFileName(relative).Split('.')[0];

        var e = Assert.Throws<ContentException>(() =>
        {
            // Sheets and clips have separate getters; a row under sound or music goes to GetClip,
            // which serves both.
            if (relative.StartsWith("art/"))
                library.GetSheet(name);
            else
                library.GetClip(name);
        });

        // Compared by hand instead of with Assert.Equal, so that a failure prints the row's label
        // next to the two full messages.
        Assert.True($"{path}:{line}: {message}" == e.Message, $"{why}:\nexpected {path}:{line}: {message}\nactual   {e.Message}");
        // The three parts are checked apart from the joined text as well, because a caller may
        // read File, Line and Detail without parsing Message.
        Assert.Equal(path, e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(message, e.Detail);
        // The failed load above must not hide the fault from validation or count it twice: the
        // same library still reports exactly one. A row with two mistakes in its source could
        // break this count.
        Assert.Single(library.ValidateAll());
    }

    [Fact]
    public void MessageFormatIsFileColonLineColonMessage()
    {
        // The exception only joins its three arguments here; the file named need not exist.
        var e = new ContentException("content/scenes/a.yaml", 12, "unknown field 'x'");
        Assert.Equal("content/scenes/a.yaml:12: unknown field 'x'", e.Message);
    }

    [Fact]
    public void MissingFileReadsTheSameWhetherTheReaderStopsOrGathers()
    {
        // Nothing is written to this folder, not even the default palette, so the path built next
        // is sure to be missing.
        using var content = new TempContent(withPalette: false);
        var path = Path.Combine(content.Root, "art", "gone.yaml");
        var expected = $"{path}:0: the file does not exist";
        // The four loaders must agree on the wording, so that a missing file reads the same
        // whichever kind of asset asked for it.
        Assert.Equal(expected, Assert.Throws<ContentException>(() => Palette.Load(path)).Message);
        Assert.Equal(expected, Assert.Throws<ContentException>(() => SpriteSheet.Load(path, "gone")).Message);
        Assert.Equal(expected, Assert.Throws<ContentException>(() => SoundEffect.Load(path, "gone")).Message);
        Assert.Equal(expected, Assert.Throws<ContentException>(() => Music.Load(path, "gone")).Message);
        // With a ContentFaults passed in, LoadFile does not throw: it returns null and adds the
        // fault to the collection. Its text must match what the throwing loaders give.
        var faults = new Tovasko.Runtime.Content.ContentFaults();
        Assert.Null(Tovasko.Runtime.Content.YamlNodes.LoadFile(path, faults));
        Assert.Equal(expected, faults.All.Single().ToString());
    }

    [Fact]
    public void MissingPaletteNamesThePathLookedFor()
    {
        // The default palette is left out so that the sheet's own lookup fails.
        using var content = new TempContent(withPalette: false);
        var path = content.Write("art/s.sprite.yaml", "animations:\n  a:\n    - |\n      k");
        var e = Assert.Throws<ContentException>(() => new AssetLibrary(content.Root).GetSheet("s"));
        Assert.Equal($"{path}:1: palette 'palette.yaml' not found (looked for {Path.Combine(content.Root, "art", "palette.yaml")})", e.Message);
    }

    [Fact]
    public void BrokenPaletteReportsItsOwnLine()
    {
        using var content = new TempContent(withPalette: false);
        var palette = content.Write("art/palette.yaml", "colors:\n  k: [outline, \"#102030\"]\n  r: [red, \"ff0000\"]");
        content.Write("art/s.sprite.yaml", "animations:\n  a:\n    - |\n      k");
        var e = Assert.Throws<ContentException>(() => new AssetLibrary(content.Root).GetSheet("s"));
        // The error carries the palette's path and line, not the sheet's, since the palette is the
        // file to be mended.
        Assert.Equal($"{palette}:3: palette: colour 'r' (red): 'ff0000' is not #rrggbb or #rrggbbaa", e.Message);
    }

    [Fact]
    public void YamlSyntaxErrorsKeepTheirLine()
    {
        using var content = new TempContent();
        var path = content.Write("sound/s.sfx.yaml", "wave: square\nduration: 0.1\n  pitch: C5");
        var e = Assert.Throws<ContentException>(() => new AssetLibrary(content.Root).GetClip("s"));
        Assert.Equal($"{path}:3: bad YAML: While scanning a plain scalar value, found invalid mapping.", e.Message);
        var unclosed = content.Write("sound/u.sfx.yaml", "wave: square\nduration: [0.1\npitch: C5");
        Assert.StartsWith($"{unclosed}:1: bad YAML: ", Assert.Throws<ContentException>(() => new AssetLibrary(content.Root).GetClip("u")).Message);
    }
}
