/*
 * Pins how JsonRecords.TryRead fills plain classes from JSON, and that unfit text gives false with
 * a non-empty reason. Entry and Root are the target shapes; the defaults of 128 make a member that
 * was not filled easy to spot.
 */
using Tovasko.Runtime.Net;

namespace Tovasko.Runtime.Tests.Net;

public sealed class JsonRecordsTests
{
    public sealed class Entry
    {
        public string Name = "";
        public int Height = 128;
        public int Width { get; set; } = 128;
    }

    public sealed class Root
    {
        public Entry[]? Entries;
    }

    [Fact]
    public void Members_match_by_exact_name_and_missing_ones_keep_their_defaults()
    {
        // Name is a field and Width a property, so both kinds must be filled. Extra has no member
        // and must be skipped without failing the read.
        const string json = """{ "Entries": [ { "Name": "A", "Width": 64, "height": 5, "Extra": [1, 2] }, { } ] }""";

        Assert.True(JsonRecords.TryRead<Root>(json, out var root, out var why), why);

        var first = root.Entries![0];
        Assert.Equal(("A", 64, 128), (first.Name, first.Width, first.Height)); // "height" is another name
        Assert.Equal(("", 128, 128), (root.Entries[1].Name, root.Entries[1].Width, root.Entries[1].Height));
    }

    /// <summary>
    /// The literal null is valid JSON but yields no record, so it must be refused like broken text.
    /// </summary>
    [Theory]
    [InlineData("{ \"Entries\": [ { \"Name\": \"A\" ")]
    [InlineData("not json")]
    [InlineData("{ \"Entries\": [ { \"Width\": \"wide\" } ] }")]
    [InlineData("{ \"Entries\": 5 }")]
    [InlineData("null")]
    [InlineData("")]
    public void Text_that_does_not_fit_the_record_is_refused_with_a_reason(string json)
    {
        Assert.False(JsonRecords.TryRead<Root>(json, out _, out var why));
        Assert.NotEqual("", why);
    }
}
