using Tovasko.Runtime.Content;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Platform;

/// Text settings from a content file such as `settings/links.yaml`: a mapping of text values,
/// nested mappings joined into dotted keys (`credits: { dorlan: { instagram: ... } }` gives
/// `credits.dorlan.instagram`). The game keeps a default for every key, so a missing or broken
/// file only costs a log line.
public sealed class TextSettings
{
    public const string Folder = "settings";

    readonly Dictionary<string, string> _values;

    TextSettings(Dictionary<string, string> values, IReadOnlyList<ContentFault> faults)
    {
        _values = values;
        Faults = faults;
    }

    public static readonly TextSettings Empty = new([], []);

    public IReadOnlyDictionary<string, string> Values => _values;

    /// What was wrong with the file; the readable keys were kept.
    public IReadOnlyList<ContentFault> Faults { get; }

    /// The file's value when it has a non-empty one, else the game's default.
    public string Get(string key, string fallback) =>
        _values.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    /// `content/settings/NAME.yaml`; faults go to the log as errors.
    public static TextSettings Load(string? contentDirectory, string name, GameLog log)
    {
        if (contentDirectory is null) return Empty;
        var path = Path.Combine(contentDirectory, Folder, name + ".yaml");
        if (!File.Exists(path))
        {
            log.Info($"No {Folder}/{name}.yaml in the content; using the built-in values.");
            return Empty;
        }
        var faults = new ContentFaults();
        var settings = YamlNodes.ReadText(path, faults, contentDirectory) is { } text ? Parse(path, text) : new TextSettings([], faults.All);
        foreach (var f in settings.Faults) log.Error(f + " (the built-in value is used)");
        return settings;
    }

    public static TextSettings Parse(string path, string text)
    {
        var faults = new ContentFaults();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (YamlNodes.Parse(path, text, faults) is { } root) Read(root, "", values, path, faults);
        return new TextSettings(values, faults.All);
    }

    static void Read(YamlMappingNode map, string prefix, Dictionary<string, string> values, string path, ContentFaults faults)
    {
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { Length: > 0 } key })
            {
                faults.Add(path, keyNode, "a setting needs a plain name");
                continue;
            }
            var full = prefix + key;
            switch (valueNode)
            {
                case YamlScalarNode scalar:
                    values[full] = scalar.Value ?? "";
                    break;
                case YamlMappingNode inner:
                    Read(inner, full + ".", values, path, faults);
                    break;
                default:
                    faults.Add(path, valueNode, $"'{full}' must be a text or a mapping of texts, not a list");
                    break;
            }
        }
    }
}
