using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// The one way content YAML is parsed. Before the tree is built, a flat pass over the parser's
/// events refuses what no content needs and a hostile file uses to bring the game down: nesting
/// deeper than `MaxDepth` (the tree builder and every reader recurse, and the stack would
/// overflow), aliases (`*name`, a few lines of which expand to gigabytes), and more than
/// `MaxNodes` nodes. Each refusal is a `YamlException` at the place it was found.
public static class SafeYaml
{
    public const int MaxDepth = 64;
    public const int MaxNodes = 2_000_000;

    public static YamlStream Load(string text)
    {
        Check(text);
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        return stream;
    }

    static void Check(string text)
    {
        var parser = new Parser(new StringReader(text));
        var depth = 0;
        var nodes = 0;
        while (parser.MoveNext())
        {
            var e = parser.Current!;
            switch (e)
            {
                case AnchorAlias:
                    throw new YamlException(e.Start, e.End, "aliases (*name) are not allowed in content: write the value out");
                case MappingStart or SequenceStart:
                    if (++depth > MaxDepth) throw new YamlException(e.Start, e.End, $"nested more than {MaxDepth} levels deep");
                    break;
                case MappingEnd or SequenceEnd:
                    depth--;
                    break;
            }
            if (e is NodeEvent && ++nodes > MaxNodes)
                throw new YamlException(e.Start, e.End, $"more than {MaxNodes:N0} values in one file");
        }
    }
}
