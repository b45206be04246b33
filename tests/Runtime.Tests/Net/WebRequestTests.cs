/*
 * Runs the engine's web requests against a local HTTP server, covering text, textures, failures
 * and redirects. A test registers answers on _server, starts a request through Engine.Web and
 * steps the headless host, because an answer reaches the request object only during a frame.
 * WebTestHost does that stepping under a time limit, so a request that never ends fails the test
 * instead of hanging it.
 */
using System.Collections;
using System.Text;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Net;

namespace Tovasko.Runtime.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    readonly LocalWebServer _server = new();
    readonly HeadlessHost _host = new(options: HeadlessHost.ForTests());

    /// <summary>
    /// The host goes first, so the engine is shut down before the server it talks to.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    sealed class Waiter : Component
    {
        public string? Seen;
        public int ResumedAtFrame = -1;
        public WebRequest? Request;

        public IEnumerator Fetch(WebRequest request, Func<int> frame)
        {
            Request = request;
            // Suspends the routine until the request is done; the lines below run when a later
            // frame resumes it.
            yield return request;
            Seen = request is TextRequest t ? t.Text : request.Outcome.ToString();
            ResumedAtFrame = frame();
        }
    }

    [Fact]
    public void A_routine_waits_for_a_text_request_and_reads_it_on_the_main_loop_only_after_a_frame()
    {
        _server.Text("/feed.json", "{\"name\":\"héllo\"}");
        var waiter = _host.Engine.CreateObject("Waiter").AddComponent<Waiter>();
        var request = _host.Engine.Web.GetText(_server.Url("/feed.json"));
        waiter.StartRoutine(waiter.Fetch(request, () => _host.Frames));

        // The answer lands in the background; nothing changes until a frame hands it over.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (_server.Served.Count == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // Served shows that the request reached the server, not that the answer has come back. The
        // pause gives it time to arrive, so that IsDone being false says something about the
        // missing frame.
        Thread.Sleep(100);
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);

        // Waits for Seen rather than IsDone, so the routine itself has resumed before its result
        // is checked.
        WebTestHost.StepUntil(_host, () => waiter.Seen is not null);
        Assert.Equal(WebOutcome.Done, request.Outcome);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"name\":\"héllo\"}", waiter.Seen);
        Assert.Equal(0, _host.Engine.Web.PendingCount);
    }

    /// <summary>
    /// Status 0 marks cases that end without an HTTP status. The too-large cases keep 200, since
    /// the server did answer and it was the body that was refused.
    /// </summary>
    public static TheoryData<string, WebOutcome, int> Failures => new()
    {
        { "missing", WebOutcome.HttpError, 404 },
        { "server-fault", WebOutcome.HttpError, 500 },
        { "closed-port", WebOutcome.NetworkError, 0 },
        { "file-scheme", WebOutcome.NetworkError, 0 },
        { "not-an-address", WebOutcome.NetworkError, 0 },
        { "too-large", WebOutcome.DataError, 200 },
        { "too-large-chunked", WebOutcome.DataError, 200 },
        { "too-slow", WebOutcome.NetworkError, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_requests_end_with_their_outcome_and_a_reason(string kind, WebOutcome outcome, int status)
    {
        var web = _host.Engine.Web;
        // Both limits sit well below what the server sends: 1000 bytes against a body of 5000, and
        // 300 ms against a delay of 3000.
        web.MaxBytes = 1000;
        web.Timeout = TimeSpan.FromMilliseconds(300);
        // A chunked body announces no total length, so its excess can be noticed only while
        // reading; the plain one can also be judged by its header.
        _server.Text("/fault", "broken", status: 500)
            .Bytes("/big", new byte[5000])
            .Bytes("/big-chunked", new byte[5000], chunked: true)
            .Bytes("/slow", [1, 2, 3], delayMs: 3000);
        var url = kind switch
        {
            "missing" => _server.Url("/nothing-here"),
            "server-fault" => _server.Url("/fault"),
            "closed-port" => LocalWebServer.ClosedPortUrl("/feed.json"),
            "file-scheme" => "file:///etc/passwd",
            "not-an-address" => "feed.json",
            "too-large" => _server.Url("/big"),
            "too-large-chunked" => _server.Url("/big-chunked"),
            _ => _server.Url("/slow"),
        };

        var request = web.GetText(url);
        WebTestHost.StepUntilDone(_host, request);

        Assert.Equal(outcome, request.Outcome);
        Assert.Equal(status, request.StatusCode);
        Assert.False(request.Succeeded);
        Assert.NotEqual("", request.Error);
        Assert.Equal("", request.Text);
        if (kind is "file-scheme") Assert.Empty(_server.Served);
    }

    [Fact]
    public void A_png_downloads_into_a_texture_with_its_pixels()
    {
        // The pixels differ in colour and alpha, one is half transparent and some are left unset,
        // so swapped channels, lost alpha or mixed-up rows would show in the full comparison.
        var source = new Texture("src", 3, 2);
        source.SetPixel(0, 0, 0xFF000080);
        source.SetPixel(1, 0, 0x00FF00FF);
        source.SetPixel(2, 1, 0x0000FFFF);
        _server.Bytes("/games/pic.png", MediaFiles.EncodePng(source));

        var request = _host.Engine.Web.GetTexture(_server.Url("/games/pic.png"));
        WebTestHost.StepUntilDone(_host, request);

        Assert.Equal(WebOutcome.Done, request.Outcome);
        var texture = request.Texture!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(source.Rgba, texture.Rgba);
    }

    [Fact]
    public void A_damaged_picture_is_refused_with_the_reason()
    {
        // The opening bytes of a JPEG, cut off after the JFIF mark: a recognisable start with no
        // picture behind it.
        _server.Bytes("/pic.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F']);

        var request = _host.Engine.Web.GetTexture(_server.Url("/pic.jpg"));
        WebTestHost.StepUntilDone(_host, request);

        Assert.Equal(WebOutcome.DataError, request.Outcome);
        Assert.Null(request.Texture);
        Assert.Contains("damaged picture", request.Error);
    }

    [Fact]
    public void A_failed_status_keeps_the_servers_body_for_the_log()
    {
        var request = _host.Engine.Web.GetText(_server.Url("/absent"));
        WebTestHost.StepUntilDone(_host, request);

        // Text stays empty when a request fails, so the server's answer is read from the raw Body.
        Assert.Equal("not here", Encoding.UTF8.GetString(request.Body));
        Assert.Contains("404", request.Error);
    }

    /// <summary>
    /// The {ftp} mark is replaced by a port number known only at run time. The loop case works
    /// because "/r" is also the address that redirects, so it points to itself.
    /// </summary>
    public static TheoryData<string, string, string> Redirects => new()
    {
        { "to a page of the same server", "/page", "ok:hello" },
        { "to ftp", "ftp://127.0.0.1:{ftp}/feed.json", "redirected to 'ftp://127.0.0.1:{ftp}/feed.json', which is not followed" },
        { "to a file", "file:///etc/passwd", "redirected to 'file:///etc/passwd', which is not followed" },
        { "in a loop", "/r", "redirected more than 5 times" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_redirect_is_followed_only_to_http_or_https_and_the_refusal_names_the_address(string what, string location, string expected)
    {
        // Something listens where the ftp address points: it must never see a connection.
        var ftp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        ftp.Start();
        try
        {
            // The listener asked for port 0, so the system chose a free one, which can be read
            // once it has started.
            var port = ((System.Net.IPEndPoint)ftp.LocalEndpoint).Port.ToString();
            _server.Text("/page", "hello").Redirect("/r", location.Replace("{ftp}", port));
            var request = _host.Engine.Web.GetText(_server.Url("/r"));
            WebTestHost.StepUntil(_host, () => request.IsDone);

            // Folds success and failure into one string so a table row can expect either; the
            // "ok:" prefix keeps a page's text from passing for an error.
            var outcome = request.Succeeded ? "ok:" + request.Text : request.Error;
            Assert.True(outcome.Contains(expected.Replace("{ftp}", port)), $"{what}: {outcome}");
            // Leaves time for a late connection to show up. Pending reports a waiting connection
            // without accepting it.
            Thread.Sleep(50);
            Assert.False(ftp.Pending(), "a connection reached the ftp address");
        }
        finally
        {
            ftp.Stop();
        }
    }
}
