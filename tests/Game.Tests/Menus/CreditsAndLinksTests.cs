/*
 * The tests call the credits' button methods on a headless platform, which records addresses in
 * its Opened list, and compare that list with GameLinks. The first test runs on the built-in
 * defaults, the second reads the shipped settings, and the third writes a settings file of its own
 * to show how overrides, refusals and defaults combine.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

/// The credits' profile buttons and the address settings behind them.
public sealed class CreditsAndLinksTests
{
    [Theory]
    [InlineData(nameof(CreditsUI.DorlanInsta), GameLinks.DorlanInstagram)]
    [InlineData(nameof(CreditsUI.DorlanTwitter), GameLinks.DorlanTwitter)]
    [InlineData(nameof(CreditsUI.DorlanYoutube), GameLinks.DorlanYoutube)]
    [InlineData(nameof(CreditsUI.DorlanLinkdin), GameLinks.DorlanLinkedIn)]
    [InlineData(nameof(CreditsUI.MiretInsta), GameLinks.MiretInstagram)]
    [InlineData(nameof(CreditsUI.MiretTwitter), GameLinks.MiretTwitter)]
    [InlineData(nameof(CreditsUI.MiretYoutube), GameLinks.MiretYoutube)]
    [InlineData(nameof(CreditsUI.MiretLinkdin), GameLinks.MiretLinkedIn)]
    [InlineData(nameof(CreditsUI.MiretArtStation), GameLinks.MiretArtStation)]
    [InlineData(nameof(CreditsUI.MiretDeviant), GameLinks.MiretDeviantArt)]
    public void Each_profile_button_opens_its_own_address(string button, string key)
    {
        CreditsUI credits = null!;
        using var game = new TestGame(e => credits = e.CreateObject("Credits").AddComponent<CreditsUI>());
        game.Load(0);
        game.Step();
        // The method is looked up by name and invoked without arguments, so a profile button has
        // to stay a public method with no parameters. Comparing the whole Opened list also proves
        // that one click opens exactly one address.
        typeof(CreditsUI).GetMethod(button)!.Invoke(credits, null);
        Assert.Equal([GameLinks.Defaults[key]], game.Engine.Platform.Headless.Opened);
    }

    [Fact]
    public void The_shipped_settings_name_every_address_as_http_or_https_and_the_share_text_reads_as_written()
    {
        using var game = new ShippedGame();
        var links = game.Engine.Platform.Texts(GameLinks.File);
        Assert.Empty(links.Faults);
        foreach (var key in GameLinks.Defaults.Keys)
        {
            Assert.True(links.Values.ContainsKey(key), key);
            // Keys starting with "share." hold pieces of the share text, so they need to be
            // present but are exempt from the address pattern.
            if (!key.StartsWith("share.")) Assert.Matches("^https?://", links.Values[key]);
        }
        // The expected text is compared exactly, including the space before the first line break
        // and the blank line ahead of the store address.
        Assert.Equal(
            "I challenge you to complete all levels. Get the Tovasko Adventure app from the link below. \nCheers\n\n" + links.Values[GameLinks.StorePage],
            GameLinks.ShareText(game.Engine));
    }

    [Fact]
    public void A_settings_file_can_change_an_address_and_an_address_that_is_not_http_is_refused()
    {
        // A new GUID folder per run keeps parallel or aborted runs from reading each other's
        // settings file.
        var content = Path.Combine(Path.GetTempPath(), "tovasko-links-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        File.WriteAllText(Path.Combine(content, "settings", "links.yaml"),
            "credits:\n  dorlan:\n    twitter: https://example.org/dorlan\n    instagram: file:///etc/passwd\n");
        try
        {
            CreditsUI credits = null!;
            var list = new BuildList().Add(0, "Credits", e => credits = e.CreateObject("Credits").AddComponent<CreditsUI>());
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes its content directory.
            using var host = GameHost.Headless(list, new EngineOptions { ContentDirectory = content, LogToConsole = false, ThrowHookFaults = true });
            host.Load(0);
            host.Step();

            credits.DorlanTwitter();
            credits.DorlanInsta();
            credits.MiretInsta();   // not in the file: the built-in address
            // Three clicks give two openings: the overridden address, then the default for the key
            // the file leaves out. The file: address is missing from the list and shows up as an
            // error in the log instead.
            Assert.Equal(["https://example.org/dorlan", GameLinks.Defaults[GameLinks.MiretInstagram]], host.Engine.Platform.Headless.Opened);
            Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.StartsWith("Not opening 'file:///etc/passwd'"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
