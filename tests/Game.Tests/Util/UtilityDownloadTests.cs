/*
 * Runs the web routines of Utility against a local server, with a headless engine advanced by
 * hand. The constructor calls Start, which builds a host whose scene 0 holds one Waiter. A typical
 * test starts a routine on that Waiter, pumps frames with RunToEnd until nothing is pending, then
 * checks what the callback collected. Start may be called again inside a test to replace the host
 * while keeping the same data directory. Dispose stops the host first, then the server, and
 * deletes the directory last.
 */
using Tovasko.Game.Tests.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Game.Tests.Util;

public sealed class UtilityDownloadTests : IDisposable
{
    /// Owns the waiting routines under test.
    public sealed class Waiter : Component;

    readonly LocalWebServer _server = new();
    /// <summary>
    /// The GUID keeps each test instance in its own directory. The path stays fixed when Start runs
    /// again, so a second host finds what the first one stored.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovasko-util-web-" + Guid.NewGuid().ToString("N"));
    HeadlessHost _host = null!;
    Waiter _waiter = null!;

    public UtilityDownloadTests() => Start();

    void Start(string? contentDirectory = null)
    {
        // The host is still null when the constructor gets here. On a restart the old host is
        // closed before a new one opens the same data directory.
        _host?.Dispose();
        _host = GameHost.Headless(new BuildList().Add(0, "Web", e => _waiter = e.CreateObject("Waiter").AddComponent<Waiter>()),
            new EngineOptions { DataDirectory = _data, ContentDirectory = contentDirectory, Seed = 1, LogToConsole = false, ThrowHookFaults = true });
        // The scene callback above assigns _waiter, so scene 0 has to be loaded before a test can
        // start a routine.
        _host.Load(0);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    Engine Engine => _host.Engine;

    IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Kind == LogKind.Error).Select(l => l.Text);

    /// Steps with short real pauses until the routines are done (requests travel for real).
    void RunToEnd()
    {
        // Measured on the wall clock, so a request that never completes fails the test after 30
        // seconds instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Both counts matter: a routine can be gone while its request is still travelling, as when
        // its component is destroyed.
        do
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the requests did not finish in time");
            _host.Step();
            Thread.Sleep(2);
        } while (Engine.Routines.Count > 0 || Engine.Web.PendingCount > 0);
    }

    /// <summary>
    /// The marked pixel at (1, 2) needs a picture at least 2 wide and 3 high.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        var t = new Texture("png", w, h);
        t.SetPixel(1, 2, 0x336699FF);
        return MediaFiles.EncodePng(t);
    }

    [Fact]
    public void A_picture_arrives_decoded_on_the_main_loop()
    {
        _server.Bytes("/pic.png", Png(12, 7));
        var got = new List<Texture>();
        var mainThread = Environment.CurrentManagedThreadId;
        var thread = -1;

        _waiter.StartRoutine(Utility.DownloadImageFromURL(_server.Url("/pic.png"), t => { got.Add(t); thread = Environment.CurrentManagedThreadId; }));
        RunToEnd();

        var texture = Assert.Single(got);
        Assert.Equal((12, 7), (texture.Width, texture.Height));
        Assert.Equal(0x336699FFu, texture.GetPixel(1, 2));
        Assert.Equal(mainThread, thread);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("/missing.png", "HTTP/404")]
    [InlineData("/page.png", "not a picture")]
    [InlineData("closed", "cannot reach")]
    [InlineData("file:///etc/passwd", "only http and https")]
    [InlineData("javascript:alert(1)", "only http and https")]
    public void A_failed_picture_is_logged_and_never_called_back(string path, string reason)
    {
        _server.Text("/page.png", "<html>nope</html>");
        // "closed" becomes an address on a port nobody listens on, a leading slash is resolved on
        // the test server, and anything else, such as a file: address, goes through unchanged.
        var url = path == "closed" ? LocalWebServer.ClosedPortUrl("/x.png") : path.StartsWith('/') ? _server.Url(path) : path;
        var calls = 0;

        _waiter.StartRoutine(Utility.DownloadImageFromURL(url, _ => calls++));
        RunToEnd();

        Assert.Equal(0, calls);
        Assert.Contains(Errors, e => e.Contains(reason));
    }

    [Fact]
    public void A_download_ends_with_the_component_that_waits_for_it()
    {
        _server.Bytes("/slow.png", Png(4, 4), delayMs: 300);
        var calls = 0;
        _waiter.StartRoutine(Utility.DownloadImageFromURL(_server.Url("/slow.png"), _ => calls++));
        // One step while the server holds its answer back for 300 ms, so the owner is destroyed
        // with the download under way.
        _host.Step();

        Engine.Destroy(_waiter.SceneObject);
        RunToEnd();
        // Outlasts the 300 ms delay; the steps after it give a late answer the chance to reach the
        // callback.
        Thread.Sleep(400);
        _host.Step(3);

        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, true)]
    [InlineData(500, true)]
    [InlineData(0, false)]
    public void The_internet_counts_as_there_whenever_an_answer_comes(int status, bool available)
    {
        // Status 0 stands for no answer at all: the address then points at a closed port and this
        // page is not asked for.
        _server.Text("/ping", "pong", status == 0 ? 200 : status);
        var url = status == 0 ? LocalWebServer.ClosedPortUrl("/ping") : _server.Url("/ping");
        var answers = new List<bool>();

        _waiter.StartRoutine(Utility.CheckInternetAvailability(answers.Add, url));
        RunToEnd();

        Assert.Equal([available], answers);
    }

    [Fact]
    public void The_internet_check_asks_the_address_in_the_network_settings()
    {
        var content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        // Written before the restart below, so that the new host has the file in its content
        // directory from the beginning.
        File.WriteAllText(Path.Combine(content, "settings", "network.yaml"), $"internetCheck: {_server.Url("/alive")}\n");
        _server.Text("/alive", "yes");
        Start(content);
        var answers = new List<bool>();

        _waiter.StartRoutine(Utility.CheckInternetAvailability(answers.Add));
        RunToEnd();

        Assert.Equal([true], answers);
        Assert.Equal(["/alive"], _server.Served);
    }

    [Fact]
    public void The_device_identifier_is_the_platforms_and_stays_across_runs()
    {
        var id = Utility.DeviceUniqueIdentifier;
        Assert.Equal(Engine.Platform.Services.DeviceIdentifier, id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.Contains(id));

        Start();
        Assert.Equal(id, Utility.DeviceUniqueIdentifier);
    }
}
