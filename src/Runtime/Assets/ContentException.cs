using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Assets;

/// A `ContentFault` thrown by a reader that stops at the first fault, reported as
/// `file:line: message` (the line counts from 1; 0 when the fault is about the file as a whole,
/// for example a missing or unreadable file).
public sealed class ContentException : Exception
{
    public ContentException(ContentFault fault, Exception? inner = null) : base(fault.ToString(), inner) => Fault = fault;

    public ContentException(string file, int line, string message, Exception? inner = null)
        : this(new ContentFault(file, line, message), inner) { }

    public ContentFault Fault { get; }
    public string File => Fault.File;
    public int Line => Fault.Line;

    /// The message without the `file:line: ` prefix.
    public string Detail => Fault.Message;
}
