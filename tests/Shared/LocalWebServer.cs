using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovasko.Tests.Shared;

/// A real HTTP server on 127.0.0.1 with fixed answers per path; it keeps the paths asked for and
/// the most requests it had in flight at once.
public sealed class LocalWebServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream", bool Chunked = false, int DelayMs = 0, string? Location = null);

    readonly HttpListener _listener;
    readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    readonly List<string> _served = [];
    readonly Task _loop;
    int _inFlight;
    int _maxInFlight;

    public LocalWebServer()
    {
        // Tests run side by side (and other runs share the machine): the free port can be taken
        // between the probe and the bind, so try another.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                // Closing a listener that never started binds its port once more; it may fail too.
                try { _listener.Close(); } catch (HttpListenerException) { }
            }
        }
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// Paths asked for, in order.
    public IReadOnlyList<string> Served
    {
        get { lock (_served) return [.. _served]; }
    }

    public LocalWebServer Text(string path, string text, int status = 200) =>
        Add(path, new Answer(status, Encoding.UTF8.GetBytes(text), "application/json; charset=utf-8"));

    public LocalWebServer Bytes(string path, byte[] body, int status = 200, bool chunked = false, int delayMs = 0) =>
        Add(path, new Answer(status, body, "image/png", chunked, delayMs));

    /// Answers `path` with a redirect to `location`, whatever it names.
    public LocalWebServer Redirect(string path, string location, int status = 302) =>
        Add(path, new Answer(status, [], "text/plain", Location: location));

    LocalWebServer Add(string path, Answer answer)
    {
        lock (_answers) _answers[path] = answer;
        return this;
    }

    /// An address on which nothing listens.
    public static string ClosedPortUrl(string path = "/") => $"http://127.0.0.1:{FreePort()}{path}";

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer1(context));
        }
    }

    async Task Answer1(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        lock (_served) _served.Add(path);
        var now = Interlocked.Increment(ref _inFlight);
        int seen;
        while (now > (seen = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, now, seen) != seen) { }
        Answer? answer;
        lock (_answers) _answers.TryGetValue(path, out answer);
        answer ??= new Answer(404, Encoding.UTF8.GetBytes("not here"), "text/plain");
        try
        {
            if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs);
            var response = context.Response;
            response.StatusCode = answer.Status;
            response.ContentType = answer.ContentType;
            if (answer.Location is { } location) response.Headers["Location"] = location;
            if (answer.Chunked) response.SendChunked = true;
            else response.ContentLength64 = answer.Body.Length;
            // Out of flight before the body leaves: a client that waits for it cannot overlap.
            Interlocked.Decrement(ref _inFlight);
            await response.OutputStream.WriteAsync(answer.Body);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Close alone: after Stop, Close binds the port again for a moment, and a test running
        // beside this one may have taken it by then.
        _listener.Close();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
