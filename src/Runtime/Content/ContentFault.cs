using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// One thing wrong with a content file, printed as `file:line: message` (line 0: the file as a
/// whole). Every reader reports this: those that gather go on past it (scenes, templates,
/// controllers, settings), those that stop at the first throw it as a `ContentException` (art,
/// sound, the input map), and a gathering reader takes a thrown one in as it is.
public readonly record struct ContentFault(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// Faults gathered while loading; loading never stops at the first one, so a level designer
/// sees every problem of a file in one go.
public sealed class ContentFaults
{
    readonly List<ContentFault> _list = [];

    public IReadOnlyList<ContentFault> All => _list;
    public int Count => _list.Count;

    public void Add(ContentFault fault)
    {
        if (!_list.Contains(fault)) _list.Add(fault);
    }

    public void Add(string file, int line, string message) => Add(new ContentFault(file, line, message));

    public void Add(string file, YamlNode? node, string message) => Add(file, YamlNodes.Line(node), message);

    /// A fault a reader that stops at the first one threw.
    public void Add(Assets.ContentException e) => Add(e.Fault);

    public void AddRange(IEnumerable<ContentFault> faults)
    {
        foreach (var f in faults) Add(f);
    }

    /// The first fault, to throw from a reader that stops there.
    public Assets.ContentException First() => new(_list[0]);
}
