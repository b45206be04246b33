/*
 * Checks how Utility parses, formats and writes XML, using the data directory of a headless game.
 * Of the two writing overloads, the one taking text lower-cases the file name, adds .xml and
 * writes no byte order mark, while the one taking a document keeps the name as given and writes
 * the mark. ParseXml throws on bad input; the writer logs an error and leaves no file.
 */
using System.Text;
using System.Xml;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

public sealed class UtilityXmlTests : IDisposable
{
    readonly TestGame _game = new(_ => { });

    public void Dispose() => _game.Dispose();

    string InData(string name) => Path.Combine(_game.DataDirectory, name);

    [Fact]
    public void Documents_format_with_a_tab_per_level_and_CR_LF_everywhere()
    {
        // The line break inside the text of c is turned into CR LF as well, not just the breaks
        // added by the indentation.
        var doc = Utility.ParseXml("<a><b x=\"1\"><c>one\ntwo</c></b><d/></a>");

        var text = Utility.FormatXmlString(doc);

        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-16\"?>\r\n<a>\r\n\t<b x=\"1\">\r\n\t\t<c>one\r\ntwo</c>\r\n\t</b>\r\n\t<d />\r\n</a>",
            text);
    }

    [Fact]
    public void Text_is_lower_cased_formatted_and_written_as_UTF8_without_a_mark_that_reads_back()
    {
        // The true flag lower-cases names, attribute values and text alike. The file name is
        // lower-cased whatever the flag says: "OLD" with false also ends up as old.xml.
        Utility.CreateXmlDocumentInFolder("<Level Name=\"One\"><Enemy>Virus</Enemy></Level>", true, "Levels");

        var path = InData("levels.xml");
        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of the UTF-8 mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<level name=\"one\">\r\n\t<enemy>virus</enemy>\r\n</level>",
            Encoding.UTF8.GetString(bytes));
        var back = new XmlDocument();
        back.Load(path);
        Assert.Equal("virus", back.DocumentElement!["enemy"]!.InnerText);
    }

    [Fact]
    public void An_existing_file_is_replaced_and_no_name_writes_nothing()
    {
        // Longer than the new document, so anything left over from the old content would show at
        // the end of the file.
        File.WriteAllText(InData("old.xml"), new string('x', 500));
        Utility.CreateXmlDocumentInFolder("<a/>", false, "OLD");
        Assert.EndsWith("<a />", File.ReadAllText(InData("old.xml")));

        var before = Directory.GetFiles(_game.DataDirectory).Length;
        Utility.CreateXmlDocumentInFolder("<b/>", false, "");
        Utility.CreateXmlDocumentInFolder("<b/>", false, null);
        Assert.Equal(before, Directory.GetFiles(_game.DataDirectory).Length);
    }

    [Theory]
    // An entity that expands a billion times, and one that reads a local file.
    [InlineData("<!DOCTYPE a [<!ENTITY x \"xx\"><!ENTITY y \"&x;&x;&x;&x;\">]><a>&y;</a>")]
    [InlineData("<!DOCTYPE a [<!ENTITY f SYSTEM \"file:///etc/passwd\">]><a>&f;</a>")]
    [InlineData("<a><b></a>")]
    [InlineData("")]
    public void A_document_with_a_DTD_or_broken_text_is_refused_logged_and_not_written(string text)
    {
        Utility.CreateXmlDocumentInFolder(text, false, "bad");

        Assert.False(File.Exists(InData("bad.xml")));
        Assert.Contains(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("Not an acceptable XML document, nothing written to bad"));
        // ThrowsAny also accepts types derived from XmlException. The same text that the writer
        // only logs is thrown back to a direct caller.
        Assert.ThrowsAny<XmlException>(() => Utility.ParseXml(text));
    }

    [Fact]
    public void A_document_is_saved_under_its_exact_name_as_UTF8_with_a_mark()
    {
        var doc = Utility.ParseXml("<Save><Level>3</Level></Save>");

        // This overload adds no extension and keeps the capitals, so the exact path is used below.
        Utility.CreateXmlDocumentInFolder(doc, false, "Save.XML");

        var bytes = File.ReadAllBytes(InData("Save.XML"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var back = new XmlDocument();
        back.Load(InData("Save.XML"));
        Assert.Equal("3", back.DocumentElement!["Level"]!.InnerText);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged()
    {
        // A directory that already has the target name makes writing the file fail without
        // touching any permissions.
        Directory.CreateDirectory(InData("taken.xml"));

        Utility.CreateXmlDocumentInFolder("<a/>", false, "taken");

        Assert.Contains(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("Could not write the XML file"));
    }
}
