using System.Text;

namespace Tovasko.Runtime.Net;

/// A GET whose body is text (UTF-8).
public sealed class TextRequest : WebRequest
{
    internal TextRequest(string url) : base(url) { }

    /// The body decoded as UTF-8 once done; empty otherwise.
    public string Text { get; private set; } = "";

    internal override WebReply Prepare(WebReply reply) => reply with { Result = Encoding.UTF8.GetString(reply.Body) };

    private protected override void Accept(WebReply reply) => Text = reply.Result as string ?? "";
}
