/*
 * Checks how YAML text turns into dotted string keys and how reading copes with bad input. Parse
 * gathers faults in a list, Get hands back the caller's fallback where a key has no usable text,
 * and Load answers for a folder that isn't there. The tests share no state.
 */
using Tovasko.Runtime;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Tests.Platform;

public sealed class TextSettingsTests
{
    [Fact]
    public void Nested_mappings_become_dotted_keys_and_absent_or_empty_ones_fall_back()
    {
        var s = TextSettings.Parse("links.yaml", "store: https://example.org/store\ncredits:\n  a:\n    web: https://example.org/a\n    empty: \"\"\nshare:\n  message: \"ends with a space \"\n");
        Assert.Empty(s.Faults);
        Assert.Equal("https://example.org/a", s.Get("credits.a.web", "x"));
        Assert.Equal("ends with a space ", s.Get("share.message", "x"));
        // The key exists here but holds an empty string, which Get treats like a missing one.
        Assert.Equal("fallback", s.Get("credits.a.empty", "fallback"));
        Assert.Equal("fallback", s.Get("credits.b.web", "fallback"));
    }

    [Theory]
    [InlineData("store: [https://a, https://b]\nkept: yes\n", 1, "'store' must be a text")]
    [InlineData("store: \"unclosed\n", 1, "bad YAML")]
    [InlineData("- just\n- a list\n", 1, "must be a mapping")]
    public void A_broken_file_names_its_line_and_keeps_what_it_could_read(string text, int line, string message)
    {
        var s = TextSettings.Parse("links.yaml", text);
        var fault = Assert.Single(s.Faults);
        Assert.Equal(line, fault.Line);
        Assert.Contains(message, fault.Message);
        Assert.Equal("fallback", s.Get("store", "fallback"));
        // Only the first case has this key: a sound entry after the bad one must survive.
        if (text.Contains("kept")) Assert.Equal("yes", s.Get("kept", "no"));
    }

    [Fact]
    public void A_missing_file_or_content_folder_gives_the_built_in_values_with_one_log_line()
    {
        var log = new GameLog(toConsole: false);
        var folder = Path.Combine(Path.GetTempPath(), "tovasko-no-settings-" + Guid.NewGuid().ToString("N"));
        Assert.Equal("d", TextSettings.Load(folder, "links", log).Get("store", "d"));
        Assert.Equal("d", TextSettings.Load(null, "links", log).Get("store", "d"));
        // Both loads write to the same log, so this counts one line for the two calls together.
        Assert.Single(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}
