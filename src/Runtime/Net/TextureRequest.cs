using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Net;

/// A GET of a picture (PNG, JPEG, GIF or BMP); anything else ends as a data error with the reason.
public sealed class TextureRequest : WebRequest
{
    readonly int _maxSide;

    internal TextureRequest(string url, int maxSide) : base(url) => _maxSide = maxSide;

    /// The decoded picture once done; null otherwise.
    public Texture? Texture { get; private set; }

    internal override WebReply Prepare(WebReply reply)
    {
        if (!ImageCodec.TryDecode(reply.Body, NameOf(Url), out var texture, out var why, _maxSide))
            return reply with { Outcome = WebOutcome.DataError, Error = $"{Url}: {why}" };
        return reply with { Result = texture };
    }

    private protected override void Accept(WebReply reply) => Texture = reply.Result as Texture;

    static string NameOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Segments.Length > 0 ? "web:" + u.Segments[^1] : "web:" + url;
}
