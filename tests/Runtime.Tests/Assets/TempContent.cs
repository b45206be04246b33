namespace Tovasko.Runtime.Tests.Assets;

/// A throw-away content folder for one test.
sealed class TempContent : IDisposable
{
    public const string Palette = """
        colors:
          k: [outline, "#102030"]
          r: [red, "#ff0000"]
          g: [green, "#00ff00"]
          h: [glass, "#ffffff80"]
        """;

    public TempContent(bool withPalette = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "tovasko-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (withPalette)
            Write("art/palette.yaml", Palette);
    }

    public string Root { get; }

    /// Writes `text` (LF line ends) to `relative` under the root and returns the path as the
    /// library reports it.
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r\n", "\n") + "\n");
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
