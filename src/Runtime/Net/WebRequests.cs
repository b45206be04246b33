using System.Net;
using Tovasko.Runtime.Platform;

namespace Tovasko.Runtime.Net;

/// Sends HTTP GETs in the background and hands their results over at the start of each frame,
/// on the main loop. Only http and https addresses are fetched; bodies and waits are capped so
/// a bad server cannot hold or flood the game.
public sealed class WebRequests : IEngineModule
{
    public const long DefaultMaxBytes = 8 * 1024 * 1024;
    public const int MaxRedirects = 5;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    // One client for the whole process: sockets are pooled and reused. Redirects are followed
    // here, so each new address is checked before anything connects to it. Made with the first
    // request, in a class of its own: an engine that sends none never loads the HTTP stack.
    static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    readonly List<(WebRequest Request, Task<WebReply> Reply)> _pending = [];

    /// Larger bodies end as a data error.
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// Longer requests end as a network error.
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// Requests sent and not yet handed over.
    public int PendingCount => _pending.Count;

    public TextRequest GetText(string url) => Send(new TextRequest(url));

    /// A picture larger than `maxSide` pixels on a side is refused before it is decoded.
    public TextureRequest GetTexture(string url, int maxSide = Graphics.ImageCodec.MaxSide) => Send(new TextureRequest(url, maxSide));

    T Send<T>(T request) where T : WebRequest
    {
        Task<WebReply> reply;
        if (!WebAddress.TryParse(request.Url, out var uri, out var why))
            reply = Task.FromResult(new WebReply(WebOutcome.NetworkError, 0, $"cannot fetch '{request.Url}': {why}", []));
        else
        {
            var maxBytes = MaxBytes;
            var timeout = Timeout;
            reply = Task.Run(() => Fetch(request, uri, maxBytes, timeout));
        }
        _pending.Add((request, reply));
        return request;
    }

    void IEngineModule.Input(Engine engine) => HandOver();

    /// Publishes every request whose answer has come; main loop only.
    internal void HandOver()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var (request, reply) = _pending[i];
            if (!reply.IsCompleted) continue;
            _pending.RemoveAt(i--);
            request.Publish(reply.IsCompletedSuccessfully
                ? reply.Result
                : new WebReply(WebOutcome.NetworkError, 0, reply.Exception?.GetBaseException().Message ?? "cancelled", []));
        }
    }

    static async Task<WebReply> Fetch(WebRequest request, Uri uri, long maxBytes, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var response = await Shared.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, uri), HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            for (var hops = 0; IsRedirect(response); hops++)
            {
                var location = response.Headers.Location;
                var from = uri;
                response.Dispose();
                if (hops == MaxRedirects)
                    return new WebReply(WebOutcome.NetworkError, 0, $"{from.AbsoluteUri} redirected more than {MaxRedirects} times", []);
                var target = location is null ? null : location.IsAbsoluteUri ? location.OriginalString : new Uri(from, location).AbsoluteUri;
                var why = "the reply names no address";
                if (target is null || !WebAddress.TryParse(target, out uri, out why))
                    return new WebReply(WebOutcome.NetworkError, 0,
                        $"{from.AbsoluteUri} redirected to '{LogText.Excerpt(target ?? "")}', which is not followed: {why}", []);
                response = await Shared.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, uri), HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            using var _ = response;
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
                return TooLarge(uri, status, maxBytes);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var body = await ReadCapped(stream, maxBytes, cancel.Token).ConfigureAwait(false);
            if (body is null) return TooLarge(uri, status, maxBytes);
            if (!response.IsSuccessStatusCode)
                return new WebReply(WebOutcome.HttpError, status, $"HTTP/{status} {response.ReasonPhrase} from {uri.AbsoluteUri}", body);
            return request.Prepare(new WebReply(WebOutcome.Done, status, "", body));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new WebReply(WebOutcome.NetworkError, 0, $"{uri.AbsoluteUri} did not answer within {timeout.TotalSeconds:0.#} s", []);
        }
        catch (HttpRequestException e)
        {
            return new WebReply(WebOutcome.NetworkError, 0, $"cannot reach {uri.AbsoluteUri}: {e.Message}", []);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return new WebReply(WebOutcome.NetworkError, 0, $"{uri.AbsoluteUri}: {e.Message}", []);
        }
    }

    static bool IsRedirect(HttpResponseMessage r) => (int)r.StatusCode is 301 or 302 or 303 or 307 or 308;

    static WebReply TooLarge(Uri uri, int status, long maxBytes) =>
        new(WebOutcome.DataError, status, $"{uri.AbsoluteUri} sent more than {maxBytes} bytes", []);

    /// Null when the stream holds more than `maxBytes`.
    static async Task<byte[]?> ReadCapped(Stream stream, long maxBytes, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
