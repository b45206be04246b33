using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// Reading YAML content with the line of every node kept for messages.
public static class YamlNodes
{
    public static int Line(YamlNode? node) => node is null ? 0 : (int)node.Start.Line;

    /// The root mapping of a file, or null (with the fault recorded) when it is missing or not YAML,
    /// or, given the content folder, when a link leads it outside.
    public static YamlMappingNode? LoadFile(string path, ContentFaults faults, string? contentRoot = null) =>
        ReadText(path, faults, contentRoot) is { } text ? Parse(path, text, faults) : null;

    /// The text of a content file, or null (with the fault recorded) when it is missing, cannot be
    /// read or, given the content folder, when a link leads it outside. Every content reader
    /// reads its file here, so the faults read the same everywhere.
    public static string? ReadText(string path, ContentFaults faults, string? contentRoot = null)
    {
        if (contentRoot is not null && File.Exists(path) && ContentPaths.LeadsOutside(contentRoot, path, out var target))
        {
            faults.Add(path, 0, ContentPaths.Refusal(target));
            return null;
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(path, 0, e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot read the file: " + e.Message);
            return null;
        }
    }

    /// `ReadText` for readers that stop at the first fault: it is thrown.
    public static string ReadTextOrThrow(string path, string? contentRoot = null)
    {
        var faults = new ContentFaults();
        return ReadText(path, faults, contentRoot) ?? throw faults.First();
    }

    public static YamlMappingNode? Parse(string path, string text, ContentFaults faults)
    {
        YamlStream stream;
        try
        {
            stream = SafeYaml.Load(text);
        }
        catch (YamlException e)
        {
            faults.Add(path, (int)Math.Max(1, e.Start.Line), "bad YAML: " + CleanMessage(e));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Some unclosed flow lists come out of the parser without a position.
            faults.Add(path, 1, "bad YAML: the file could not be read (an unclosed bracket or quote?)");
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            faults.Add(path, 1, "the file is empty");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            faults.Add(path, stream.Documents[1].RootNode, "only one YAML document is allowed");
            return null;
        }
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            faults.Add(path, stream.Documents[0].RootNode, "the file must be a mapping of keys");
            return null;
        }
        return root;
    }

    /// The root mapping, for readers that stop at the first fault: it is thrown as a
    /// `ContentException` with the same `file:line: message` the collecting readers give.
    public static YamlMappingNode ParseOrThrow(string path, string text)
    {
        var faults = new ContentFaults();
        return Parse(path, text, faults) ?? throw faults.First();
    }

    static string CleanMessage(YamlException e)
    {
        // The parser prefixes "(Line: 3, Col: 5, Idx: 20) - (Line: ...): "; we print the line ourselves.
        var m = e.InnerException is YamlException inner && inner.Message.Length > 0 ? inner.Message : e.Message;
        var i = m.IndexOf("): ", StringComparison.Ordinal);
        return m.StartsWith('(') && i >= 0 ? m[(i + 3)..] : m;
    }

    public static string? Text(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    /// A plain (unquoted) `~`, `null` or empty scalar.
    public static bool IsNull(YamlNode? node) =>
        node is null || node is YamlScalarNode { Style: not (ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted), Value: null or "" or "~" or "null" };

    public static bool IsQuoted(YamlScalarNode s) => s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted;

    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryBool(string? text, out bool value)
    {
        switch (text)
        {
            case "true" or "True" or "yes" or "on": value = true; return true;
            case "false" or "False" or "no" or "off": value = false; return true;
            default: value = false; return false;
        }
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: { } name } && name == key) return v;
        return null;
    }

    /// Every key of the map must be one of `known`; an unknown one is most often a typo.
    public static void CheckKeys(string file, YamlMappingNode map, IReadOnlyCollection<string> known, string what, ContentFaults faults)
    {
        foreach (var (key, keyNode, _) in Entries(map))
            if (!known.Contains(key)) faults.Add(file, keyNode, $"unknown {what} key '{key}'{NearestName.Hint(key, known)}");
    }

    public static IEnumerable<(string Key, YamlScalarNode KeyNode, YamlNode Value)> Entries(YamlMappingNode map)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: { } name } s) yield return (name, s, v);
    }
}
