using System.Collections;

namespace Tovasko.Runtime.Net;

/// One HTTP GET on its way. It completes in the background; its result shows at the start of a
/// frame on the main loop, so game code never sees it change while it reads it. A routine waits
/// for it with `yield return request;`.
public abstract class WebRequest : IEnumerator
{
    protected WebRequest(string url) => Url = url;

    public string Url { get; }

    public WebOutcome Outcome { get; private set; } = WebOutcome.InProgress;

    public bool IsDone => Outcome != WebOutcome.InProgress;

    public bool Succeeded => Outcome == WebOutcome.Done;

    /// The HTTP status code, 0 when no answer came.
    public int StatusCode { get; private set; }

    /// Why it failed, in words for the log; empty on success.
    public string Error { get; private set; } = "";

    /// The body as received (also kept for failed statuses, when the server sent one).
    public byte[] Body { get; private set; } = [];

    internal void Publish(WebReply reply)
    {
        StatusCode = reply.StatusCode;
        Error = reply.Error;
        Body = reply.Body;
        Outcome = reply.Outcome;
        if (Outcome == WebOutcome.Done) Accept(reply);
    }

    /// Turns a successful body into the request's result; runs on the main loop.
    private protected virtual void Accept(WebReply reply) { }

    /// Work on the body that may run in the background (decoding); returns a failed reply to
    /// refuse it.
    internal virtual WebReply Prepare(WebReply reply) => reply;

    // A routine that yields the request resumes once it is done.
    bool IEnumerator.MoveNext() => !IsDone;
    object? IEnumerator.Current => null;
    void IEnumerator.Reset() { }

    public override string ToString() => $"GET {Url}: {Outcome}{(Error.Length > 0 ? " (" + Error + ")" : "")}";
}

/// What came back, built off the main loop and handed over whole.
internal sealed record WebReply(WebOutcome Outcome, int StatusCode, string Error, byte[] Body, object? Result = null);
