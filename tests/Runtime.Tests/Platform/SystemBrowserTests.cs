/*
 * Checks that SystemBrowser passes only http and https addresses to the operating system's opener,
 * and passes them as a single argument without a shell. The process launcher is a delegate given
 * to the constructor, so these tests record or fake the start and no browser opens. StartInfo
 * takes the system as a parameter, which lets one machine check all three command lines.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tovasko.Runtime;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Tests.Platform;

public sealed class SystemBrowserTests
{
    readonly GameLog _log = new(toConsole: false);
    readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// The returned flag plays the launcher's answer to whether a process started; the start info
    /// is recorded either way.
    /// </summary>
    SystemBrowser Recording(bool starts = true) => new(info =>
    {
        _started.Add(info);
        return starts;
    });

    /// <summary>
    /// The address is passed on in normalised form: scheme and host in lower case, and a slash
    /// added to a bare host. Characters that a shell would interpret, such as &amp; and $( ), stay
    /// as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/tovasko", "https://example.org/tovasko")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a?b=1&c=$(reboot);x", "https://example.org/a?b=1&c=$(reboot);x")]
    public void A_web_address_starts_the_opener_once_with_the_address_as_its_only_argument(string address, string opened)
    {
        Assert.True(Recording().Open(address, _log));
        var info = Assert.Single(_started);
        Assert.Equal(opened, info.ArgumentList[^1]);
        // ProcessStartInfo takes either the list or this string; starting a process with both set
        // throws.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Besides other schemes, the rows cover a missing scheme, a space, a line break, a leading
    /// dash that an opener could read as an option, and blank input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.tovasko.adventure")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("-https://example.org")]
    [InlineData("")]
    [InlineData("   ")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged_without_starting_anything(string address)
    {
        Assert.False(Recording().Open(address, _log));
        Assert.Empty(_started);
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("Not opening"));
    }

    [Theory]
    [InlineData(SystemBrowser.Os.Linux, "xdg-open")]
    [InlineData(SystemBrowser.Os.MacOS, "open")]
    public void Unix_desktops_run_their_opener_without_a_shell(SystemBrowser.Os os, string opener)
    {
        var info = SystemBrowser.StartInfo("https://example.org/", os);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.org/"], info.ArgumentList);
    }

    [Fact]
    public void Windows_hands_the_address_as_one_argument_to_its_url_handler_without_a_shell()
    {
        var info = SystemBrowser.StartInfo("https://example.org/a?b=1&c=2", SystemBrowser.Os.Windows);
        Assert.Equal("rundll32.exe", info.FileName);
        Assert.False(info.UseShellExecute);
        // Windows needs the handler's name as a first argument, so the address comes second, with
        // its & unescaped because no shell parses it.
        Assert.Equal(["url.dll,FileProtocolHandler", "https://example.org/a?b=1&c=2"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_an_error_in_the_log_not_a_crash()
    {
        // Process.Start throws this exception when the program cannot be found. Open must turn it
        // into a false result and log its message.
        var browser = new SystemBrowser(_ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(browser.Open("https://example.org/", _log));
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("No such file or directory"));

        // The second way to fail: nothing is thrown, but the launcher reports that no process
        // started.
        Assert.False(Recording(starts: false).Open("https://example.org/", _log));
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("did not start"));
    }
}
