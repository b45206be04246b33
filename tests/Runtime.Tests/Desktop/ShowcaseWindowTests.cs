/*
 * Runs the built game on its showcase scene in a real window, then judges it from what it leaves
 * in a temporary directory: the screenshot, the log and the settings file. WindowRun.Game blocks
 * until the game has ended, so the files can be read straight afterwards. The exit code is
 * asserted first, with the game's output as the message, because a failed run would otherwise show
 * up only as a missing file.
 */
using System.Text.Json;
using Tovasko.App;

namespace Tovasko.Runtime.Tests.Desktop;

public sealed class ShowcaseWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. With the default tolerance a
    /// wanted 100 accepts 97 to 103.
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) pixel, Color expected, int tolerance = 3)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }

    [WindowFact]
    public void TheShowcaseFrameHoldsItsColoursWhereItsSpritesAndButtonsStand()
    {
        var shot = Path.Combine(_dir, "out.png");
        var (code, output) = WindowRun.Game(["--scene", Showcase.Name, "--frames", "90", "--screenshot", shot + "@60", "--data-dir", _dir]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("Screenshot of frame 60", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        var image = Screenshot.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Misses are gathered before asserting, so one failing run lists each wrong probe with its
        // wanted and actual colour.
        var wrong = Showcase.Probes.Concat(Showcase.ButtonProbes)
            .Where(p => !Near(image.Rgba(p.X, p.Y), p.Color))
            .Select(p => $"{p.What} at ({p.X}, {p.Y}): want {p.Color.ToHex()}, got {image.Rgba(p.X, p.Y)}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // The dissolved block shows the sky through about half of its pixels.
        var (sx, sy, size) = Showcase.DissolveSquare;
        // Index i walks the square row by row: with a size of 4, i = 6 reads column 2 of row 1.
        var square = Enumerable.Range(0, size * size).Select(i => image.Rgba(sx + i % size, sy + i / size)).ToList();
        var teal = square.Count(p => Near(p, Showcase.Teal)) / (float)square.Count;
        var sky = square.Count(p => Near(p, Showcase.Sky)) / (float)square.Count;
        Assert.True(teal is > 0.25f and < 0.75f && sky is > 0.25f and < 0.75f, $"teal {teal:P0}, sky {sky:P0}");

        // Each texture went up once, and the repainted lamp once more.
        var textures = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(_dir, "log.txt")), @"Textures: (\d+) loaded, (\d+) uploads");
        Assert.True(textures.Success, "no texture summary in the log");
        Assert.Equal(int.Parse(textures.Groups[1].Value) + 1, int.Parse(textures.Groups[2].Value));

        // Ending the run closes the window the way a player would: quit hooks ran, settings are on disk.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.Equal(90, settings.RootElement.GetProperty(Showcase.QuitKey).GetInt32());
    }

    [WindowTheory]
    [InlineData("", false)]
    [InlineData("@50", true)]
    public void TheLastFrameIsTakenWhenNoFrameIsNamedOrItIsNeverReached(string at, bool complains)
    {
        // The "shots" directory does not exist yet, so the test passes only if the run creates it.
        var shot = Path.Combine(_dir, "shots", "last.png");
        var (code, output) = WindowRun.Game(["--scene", Showcase.Name, "--frames", "5", "--screenshot", shot + at, "--data-dir", _dir]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var log = File.ReadAllText(Path.Combine(_dir, "log.txt"));
        Assert.Contains("Screenshot of frame 4", log);   // frames count from 0
        Assert.Equal(complains, log.Contains("The run ended before frame 50"));
        Assert.Equal(1280, Screenshot.Read(shot).Width);
    }
}
