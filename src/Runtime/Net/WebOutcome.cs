namespace Tovasko.Runtime.Net;

/// How a web request ended.
public enum WebOutcome
{
    /// Still on its way; nothing to read yet.
    InProgress,

    /// The server answered with a success status and the body was usable.
    Done,

    /// No answer: the address could not be reached, the connection broke, or it took too long.
    NetworkError,

    /// The server answered with an error status (404, 500, ...).
    HttpError,

    /// The server answered, but the body could not be used (too large, not a PNG, damaged).
    DataError,
}
