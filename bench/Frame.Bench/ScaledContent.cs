using System.Globalization;
using System.Text;

namespace Tovasko.Frame.Bench;

/// A temporary copy of the shipped content whose level 1 holds more enemies, spaced so that no
/// two overlap: copies of each walking virus, and of each added printer, in rows one unit apart
/// above the shipped one (they float and walk like it), and copies of the dropping virus spread
/// along the street, each landing on a spot of its own. Deleted with the object.
sealed class ScaledContent : IDisposable
{
    static readonly (float X, float Y, string Template)[] Viruses =
    [
        (44, 2.4f, "enemy_virus"),
        (61, 2.4f, "enemy_virus"),
        (76, 12, "enemy_virus_dropping"),
    ];

    // The open street the dropping copies spread over, clear of the player's start.
    const float StreetFrom = 8, StreetTo = 104;

    public ScaledContent(string shipped, int viruses, int printers)
    {
        Directory = Path.Combine(Path.GetTempPath(), "tovasko-frame-bench", "content-" + Guid.NewGuid().ToString("N"));
        Copy(shipped, Directory);
        var level = Path.Combine(Directory, "scenes", "level01.yaml");
        var text = File.ReadAllText(level);
        var shippedViruses = new StringBuilder();
        foreach (var v in Viruses)
            shippedViruses.Append($"  - template: {v.Template}\n    position: [{F(v.X)}, {F(v.Y)}]\n");
        string Place(string template, float x, float y) => $"  - template: {template}\n    position: [{F(x)}, {F(y)}]\n";
        var extra = new StringBuilder();
        foreach (var v in Viruses)
        {
            extra.Append(Place(v.Template, v.X, v.Y));
            for (var k = 1; k < viruses; k++)
                extra.Append(v.Template == "enemy_virus_dropping"
                    ? Place(v.Template, StreetFrom + (StreetTo - StreetFrom) * k / viruses, v.Y)
                    : Place(v.Template, v.X, v.Y + k));
        }
        for (var k = 0; k < printers; k++) extra.Append(Place("printer", 90.5f, 2.5f + k));
        var normalized = text.Replace("\r\n", "\n");
        if (!normalized.Contains(shippedViruses.ToString()))
            throw new InvalidOperationException("level 1 no longer places its viruses where the scaling rows expect them");
        File.WriteAllText(level, normalized.Replace(shippedViruses.ToString(), extra.ToString()));
        Count = Viruses.Length * viruses + printers;
    }

    public string Directory { get; }

    /// Enemies in the generated level.
    public int Count { get; }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        foreach (var file in System.IO.Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in System.IO.Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
