using System.Globalization;
using System.Text;

namespace Tovasko.Frame.Bench;

/// A temporary copy of the shipped content whose level 1 holds more enemies: its three viruses
/// each repeated `viruses` times across their own stretch, and `printers` printers spread over
/// the open street past the last stretch. Deleted with the object.
sealed class ScaledContent : IDisposable
{
    // Where level 1 places its viruses (x, y) and the free ground each may spread over.
    static readonly (float X, float Y, float From, float To, string Template)[] Viruses =
    [
        (44, 2.4f, 39.5f, 47.5f, "enemy_virus"),
        (61, 2.4f, 56.5f, 64.5f, "enemy_virus"),
        (76, 12, 71.5f, 79.5f, "enemy_virus_dropping"),
    ];

    public ScaledContent(string shipped, int viruses, int printers)
    {
        Directory = Path.Combine(Path.GetTempPath(), "tovasko-frame-bench", "content-" + Guid.NewGuid().ToString("N"));
        Copy(shipped, Directory);
        var level = Path.Combine(Directory, "scenes", "level01.yaml");
        var text = File.ReadAllText(level);
        var shippedViruses = new StringBuilder();
        foreach (var v in Viruses)
            shippedViruses.Append($"  - template: {v.Template}\n    position: [{F(v.X)}, {F(v.Y)}]\n");
        var extra = new StringBuilder();
        foreach (var v in Viruses)
            for (var k = 0; k < viruses; k++)
            {
                var x = viruses == 1 ? v.X : v.From + (v.To - v.From) * k / (viruses - 1);
                extra.Append($"  - template: {v.Template}\n    position: [{F(x)}, {F(v.Y)}]\n");
            }
        for (var k = 0; k < printers; k++)
        {
            var x = printers == 1 ? 90.5f : 84.5f + 12f * k / (printers - 1);
            extra.Append($"  - template: printer\n    position: [{F(x)}, 2.5]\n");
        }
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
