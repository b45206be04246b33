using System.Text;
using System.Xml;

namespace Tovasko.Game.Util;

public static partial class Utility
{
    // Documents may come from outside: no DTDs, so no entity expansion and nothing fetched.
    static readonly XmlReaderSettings SafeXml = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// Indented with one tab per level; every line break, inside text too, is CR LF.
    public static string FormatXmlString(XmlDocument doc)
    {
        using var text = new StringWriter();
        return Format(doc, text);
    }

    static string Format(XmlDocument doc, StringWriter text)
    {
        using (var writer = XmlWriter.Create(text, FormatSettings)) doc.Save(writer);
        return text.ToString();
    }

    /// Parses s in lower case and formats it; with a file name, writes it to fileName (lower case)
    /// + ".xml" as UTF-8 without a byte-order mark. A relative name is taken inside the game's
    /// data folder. Text that is not an acceptable document is logged and nothing is written.
    public static void CreateXmlDocumentInFolder(string s, bool printToConsole, string? fileName)
    {
        var log = RunningEngine().Log;
        XmlDocument doc;
        try
        {
            doc = ParseXml(s.ToLowerInvariant());
        }
        catch (XmlException e)
        {
            log.Error($"Not an acceptable XML document, nothing written{(string.IsNullOrEmpty(fileName) ? "" : " to " + fileName)}: {e.Message}");
            return;
        }
        if (string.IsNullOrEmpty(fileName)) return;
        // The declaration names the file's real encoding, so the file reads back.
        var formatted = Format(doc, new EncodedStringWriter(new UTF8Encoding(false)));
        Write(DataPath(fileName.ToLowerInvariant() + ".xml"), log, stream =>
        {
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            writer.Write(formatted);
        });
    }

    /// Saves the document to the file named exactly fileName, UTF-8 with a byte-order mark.
    public static void CreateXmlDocumentInFolder(XmlDocument doc, bool printToConsole, string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        var log = RunningEngine().Log;
        Write(DataPath(fileName), log, stream =>
        {
            using var writer = new StreamWriter(stream, new UTF8Encoding(true));
            doc.Save(writer);
        });
    }

    /// A document read without DTD processing or outside resources.
    public static XmlDocument ParseXml(string text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), SafeXml);
        doc.Load(reader);
        return doc;
    }

    static readonly XmlWriterSettings FormatSettings = new()
    {
        Indent = true,
        IndentChars = "\t",
        NewLineChars = "\r\n",
        NewLineHandling = NewLineHandling.Replace,
    };

    /// Text whose XML declaration names the given encoding instead of UTF-16.
    sealed class EncodedStringWriter(Encoding encoding) : StringWriter
    {
        public override Encoding Encoding => encoding;
    }

    static string DataPath(string fileName)
    {
        var folder = RunningEngine().Options.DataDirectory;
        return folder is null || Path.IsPathRooted(fileName) ? Path.GetFullPath(fileName) : Path.Combine(folder, fileName);
    }

    static void Write(string path, Runtime.GameLog log, Action<Stream> write)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            write(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or ArgumentException)
        {
            log.Error($"Could not write the XML file {path}: {e.Message}");
        }
    }
}
