using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// One thing wrong with a content file, printed as `file:line: message` (line 0: the file as a whole).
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

    public void AddRange(IEnumerable<ContentFault> faults)
    {
        foreach (var f in faults) Add(f);
    }
}
