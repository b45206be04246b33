/*
 * Tests the more-games loader end to end against a local web server: the feed is fetched, then
 * each entry's bubble and game picture in turn, and finished entries land in adRoot. Scene builds
 * the feed and must come before the pictures are registered, as it creates the server; Run then
 * starts the scene and steps it until the downloads are over. The tests compare the requests
 * served, the entries kept and the log. A failure at any point of the chain must leave the earlier
 * entries and a game that still steps.
 */
using System.Text;
using Tovasko.Game.Promo;
using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Game.Tests.Promo;

public sealed class FeedDownloadTests : IDisposable
{
    PromoScene _scene = null!;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// extra is pasted in after the last member, so it must begin with a comma.
    /// </summary>
    static string Entry(int n, string extra = "") =>
        $$"""{ "GameName": "Game {{n}}", "BubbleUrl": "/b{{n}}.png", "ImgUrl": "/g{{n}}.png", "GameUrl": "https://example.com/game{{n}}"{{extra}} }""";

    PromoScene Scene(params string[] entries) => Scene(bom: false, entries);

    PromoScene Scene(bool bom, params string[] entries)
    {
        _scene = new PromoScene();
        var feed = "{ \"AdsInfo\": [" + string.Join(",", entries) + "] }";
        // Addresses in the feed are absolute; the server's port is known only now.
        feed = feed.Replace("\"/", $"\"{_scene.Server.Url("/")}");
        // The preamble is the three bytes EF BB BF, placed before the JSON as some editors save
        // it.
        _scene.Server.Bytes("/feed.json", [.. bom ? Encoding.UTF8.GetPreamble() : [], .. Encoding.UTF8.GetBytes(feed)]);
        return _scene;
    }

    /// <summary>
    /// A black picture: the pixel buffer is left at zero, three bytes to a pixel.
    /// </summary>
    static byte[] Jpeg(int w, int h)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[w * h * 3], w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 90);
        return ms.ToArray();
    }

    void Run() => Run(_scene.Server.Url("/feed.json"));

    [Fact]
    public void Pictures_come_one_request_after_another_bubble_first_and_entries_complete_in_feed_order()
    {
        Scene(Entry(1), Entry(2, ", \"ImgWidth\": 20, \"ImgHight\": 10"), Entry(3));
        for (var n = 1; n <= 3; n++)
        {
            // The delay keeps each request open long enough for an overlapping one to raise
            // MaxInFlight above 1.
            _scene.Server.Bytes($"/b{n}.png", PromoScene.Png(150, 140), delayMs: 20);
            _scene.Server.Bytes($"/g{n}.png", PromoScene.Png(40, 30), delayMs: 20);
        }

        Run();

        Assert.Equal(["/feed.json", "/b1.png", "/g1.png", "/b2.png", "/g2.png", "/b3.png", "/g3.png"], _scene.Server.Served);
        Assert.Equal(1, _scene.Server.MaxInFlight);
        var loader = _scene.Loader;
        Assert.Equal(["Game 1", "Game 2", "Game 3"], loader.adRoot.Select(a => a.GameName));
        Assert.Equal(3, loader.downloadCount);
        Assert.Equal("https://example.com/game2", loader.adRoot[1].GameUrl);
        // The more-games object comes on once the whole feed is done; the tests with a broken
        // chain expect it to stay off.
        Assert.True(_scene.MoreGame.ActiveSelf);
    }

    [Fact]
    public void A_feed_saved_with_a_byte_order_mark_and_jpeg_pictures_completes_every_entry()
    {
        Scene(bom: true, Entry(1), Entry(2), Entry(3));
        for (var n = 1; n <= 3; n++)
        {
            // Entry 2 sends JPEG data from an address ending in .png, so the ending can't decide
            // the format. It sits in the middle to show that the chain carries on after it.
            _scene.Server.Bytes($"/b{n}.png", n == 2 ? Jpeg(16, 16) : PromoScene.Png(16, 16));
            _scene.Server.Bytes($"/g{n}.png", n == 2 ? Jpeg(24, 8) : PromoScene.Png(24, 8));
        }

        Run();

        Assert.Equal(["Game 1", "Game 2", "Game 3"], _scene.Loader.adRoot.Select(a => a.GameName));
        Assert.Equal((24, 8), (_scene.Loader.adRoot[1].GameImg!.Texture.Width, _scene.Loader.adRoot[1].GameImg!.Texture.Height));
        Assert.True(_scene.MoreGame.ActiveSelf);
    }

    [Fact]
    public void Pictures_are_cut_from_the_lower_left_corner_at_the_feed_size_or_128_by_default()
    {
        Scene(Entry(1, ", \"ImgWidth\": 20, \"ImgHeight\": 10"));
        _scene.Server.Bytes("/b1.png", PromoScene.Png(150, 140, corner: 0x112233FF))
            .Bytes("/g1.png", PromoScene.Png(200, 300));

        Run();

        var entry = Assert.Single(_scene.Loader.adRoot);
        var bubble = entry.BubbleImg!;
        // Pixel rows count from the top, so the lower 128 of 140 rows begin at row 12. Bottom is
        // 12 + 128 = 140, and the corner pixel is in row 139.
        Assert.Equal(new PixelRect(0, 140 - 128, 128, 128), bubble.Region);
        Assert.Equal(0x112233FFu, bubble.Texture.GetPixel(bubble.Region.X, bubble.Region.Bottom - 1));
        Assert.Equal((0.5f, 0.5f), (bubble.Pivot.X, bubble.Pivot.Y));
        // "ImgHeight" is not the feed's member name, so the height stays at its default.
        Assert.Equal((20, 128), (entry.ImgWidth, entry.ImgHight));
        // Width 20 comes from the feed and height 128 is the default: the cut starts at row 300 −
        // 128 = 172.
        Assert.Equal(new PixelRect(0, 300 - 128, 20, 128), entry.GameImg!.Region);
    }

    [Fact]
    public void A_feed_size_larger_than_the_picture_uses_the_whole_picture()
    {
        Scene(Entry(1, ", \"BubbleWidth\": 500, \"BubbleHight\": 500"));
        _scene.Server.Bytes("/b1.png", PromoScene.Png(64, 32)).Bytes("/g1.png", PromoScene.Png(16, 16));

        Run();

        // The 500 × 500 asked for is held to the picture's own 64 × 32.
        Assert.Equal(new PixelRect(0, 0, 64, 32), Assert.Single(_scene.Loader.adRoot).BubbleImg!.Region);
    }

    [Fact]
    public void A_failed_game_picture_stops_the_chain_and_keeps_the_entries_before_it()
    {
        Scene(Entry(1), Entry(2), Entry(3));
        _scene.Server.Bytes("/b1.png", PromoScene.Png(8, 8)).Bytes("/g1.png", PromoScene.Png(8, 8))
            .Bytes("/b2.png", PromoScene.Png(8, 8)).Bytes("/b3.png", PromoScene.Png(8, 8));   // no /g2.png: 404

        Run();

        // The failed request is listed as well, and nothing after it is asked for.
        Assert.Equal(["/feed.json", "/b1.png", "/g1.png", "/b2.png", "/g2.png"], _scene.Server.Served);
        // Entry 2 is missing although its bubble picture arrived: an entry is added only when both
        // pictures are in.
        Assert.Equal("Game 1", Assert.Single(_scene.Loader.adRoot).GameName);
        Assert.False(_scene.MoreGame.ActiveSelf);
        Assert.Contains(_scene.Engine.Log.Lines, l => l.Kind == LogKind.Info && l.Text.Contains("404") && l.Text.Contains("/g2.png"));
        _scene.Game.Step(10);   // the game goes on
    }

    /// A PNG whose header claims `w` × `h`; what follows is a 1 × 1 picture's data.
    static byte[] ClaimedPng(int w, int h)
    {
        // In a PNG the width and height are big-endian numbers at bytes 16 and 20, after the
        // 8-byte signature and the header chunk's length and type. Only these change, so a message
        // naming 8192x8192 must come from the claimed size and not from decoded pixels.
        var png = PromoScene.Png(1, 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    /// <summary>
    /// Each row holds a description, the number of entries that complete and the text expected in
    /// the log. At 4 bytes a pixel a 1024 × 1024 picture takes 4 MB, so an entry with two takes 8
    /// MB and 64 MB is used up after 8 entries. The test picks its pictures by how the description
    /// begins, so rewording one can change the case.
    /// </summary>
    public static TheoryData<string, int, string> PictureLimits => new()
    {
        { "a bubble claiming 8192 a side", 0, "8192x8192 is outside 1..1024" },
        { "a game picture 1025 wide", 0, "1025x4 is outside 1..1024" },
        { "ten entries of the largest pictures", 8, "have used their 64 MB after 8 entries" },
    };

    [Theory]
    [MemberData(nameof(PictureLimits))]
    public void Pictures_beyond_what_the_ui_shows_or_the_feed_s_budget_stop_the_chain_with_a_log_line(string what, int entries, string logged)
    {
        Scene([.. Enumerable.Range(1, 10).Select(n => Entry(n))]);
        var largest = PromoScene.Png(LoadAds.PictureMaxSide, LoadAds.PictureMaxSide);
        for (var n = 1; n <= 10; n++)
        {
            _scene.Server.Bytes($"/b{n}.png", what.StartsWith("a bubble") ? ClaimedPng(8192, 8192) : what.StartsWith("a game") ? PromoScene.Png(8, 8) : largest);
            _scene.Server.Bytes($"/g{n}.png", what.StartsWith("a game") ? PromoScene.Png(1025, 4) : largest);
        }

        Run();

        Assert.Equal(entries, _scene.Loader.adRoot.Count);
        Assert.Contains(_scene.Engine.Log.Lines, l => l.Text.Contains(logged));
        Assert.False(_scene.MoreGame.ActiveSelf);
        // The chain may still ask for pictures of the entry it stops at, number entries + 1, so
        // the first bubble that must not be requested is the one after: b2 in the first two cases,
        // b10 in the last.
        Assert.DoesNotContain($"/b{entries + 2}.png", _scene.Server.Served);
        _scene.Game.Step(10);
    }

    /// <summary>
    /// Only rows with status 200 have their text served as the feed; for the others the text is
    /// just a label. The last column tells whether the error line is expected: valid JSON that
    /// lists no games is not an error.
    /// </summary>
    public static TheoryData<string, int, bool> BadFeeds => new()
    {
        { "missing", 404, true },
        { "closed port", 0, true },
        { "{ \"AdsInfo\": [ { \"GameName\": ", 200, true },
        { "{ \"AdsInfo\": [ { \"BubbleWidth\": \"wide\" } ] }", 200, true },
        { "{ \"Games\": [] }", 200, false },
        { "{ \"AdsInfo\": [] }", 200, false },
    };

    [Theory]
    [MemberData(nameof(BadFeeds))]
    public void A_feed_that_fails_or_lists_nothing_downloads_nothing_and_the_bubble_keeps_the_default(string feed, int status, bool errorLine)
    {
        _scene = new PromoScene();
        var url = feed == "closed port" ? LocalWebServer.ClosedPortUrl("/feed.json") : _scene.Server.Url("/feed.json");
        if (status == 200) _scene.Server.Text("/feed.json", feed);
        Run(url);

        Assert.Empty(_scene.Loader.adRoot);
        // Also holds for the closed port, where the server sees no request at all.
        Assert.All(_scene.Server.Served, p => Assert.Equal("/feed.json", p));
        Assert.False(_scene.MoreGame.ActiveSelf);
        Assert.Equal(errorLine, _scene.Engine.Log.Lines.Contains(new LogLine(LogKind.Error, LoadAds.ErrorLine)));
        Assert.Same(_scene.DefaultImg, _scene.Bubble.adImg!.Sprite);
        _scene.Game.Step(10);
    }

    /// <summary>
    /// The address must be set before Start, since the scene begins its download from there.
    /// Stepping until quiet lets the downloads finish before anything is checked.
    /// </summary>
    void Run(string url)
    {
        _scene.FeedUrl = url;
        _scene.Start();
        _scene.StepUntilQuiet();
    }

    [Fact]
    public void Without_a_feed_address_nothing_is_fetched()
    {
        _scene = new PromoScene { FeedUrl = "" };
        _scene.Start();
        _scene.Game.Step(5);

        Assert.Empty(_scene.Server.Served);
        Assert.True(_scene.Engine.Log.Contains("No more-games feed address is set; the bubble shows the default game."));
    }

    [Fact]
    public void The_delayed_showing_shows_more_games_after_two_seconds_of_game_time_whatever_the_feed()
    {
        // With no feed there is nothing to download, so only the delay can switch the object on.
        _scene = new PromoScene { FeedUrl = "" };
        _scene.Start();
        _scene.Game.Step();
        _scene.Loader.AdStartAfterFewSecond();

        // 1.9 seconds is short of the two-second delay; 0.2 more makes 2.1 and passes it.
        _scene.Game.StepSeconds(1.9f);
        Assert.False(_scene.MoreGame.ActiveSelf);
        _scene.Game.StepSeconds(0.2f);
        Assert.True(_scene.MoreGame.ActiveSelf);
    }

    [Fact]
    public void The_feed_body_reaches_the_log_as_one_line_of_at_most_200_characters_with_control_characters_escaped()
    {
        _scene = new PromoScene();
        // Valid JSON comes first, followed by a line break that could start a false log line, and
        // enough text to go over the limit.
        var body = "{ \"AdsInfo\": [] }\n\u0007\u0000ERROR forged line\r\n" + new string('x', 500);
        _scene.Server.Text("/feed.json", body);
        Run(_scene.Server.Url("/feed.json"));

        Assert.DoesNotContain(_scene.Engine.Log.Lines, l => l.Text.StartsWith("forged", StringComparison.Ordinal) || l.Text.Contains('\n') || l.Text.Contains('\u0000'));
        var logged = Assert.Single(_scene.Engine.Log.Lines, l => l.Text.StartsWith("{ \"AdsInfo\"", StringComparison.Ordinal));
        Assert.StartsWith("{ \"AdsInfo\": [] }\\n\\u0007\\u0000ERROR forged line\\r\\n", logged.Text);
        Assert.Contains("more characters", logged.Text);
        // Escaping lengthens the five control characters by 13 in total, three by 1 and two by 5,
        // so the extra 30 leaves room if the 200 are counted before escaping.
        Assert.True(logged.Text.IndexOf('…') <= 200 + 30, logged.Text);
    }
}
