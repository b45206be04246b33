using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// A scene file: its top-level objects and tile grids, built as detached trees.
///
///     objects:
///       - name: Main Camera
///         tag: MainCamera
///         components: [Camera]
///     tiles:
///       - name: Ground
///         kinds: { "#": { tag: Platform, layer: Ground, sprite: tiles/ground } }
///         rows: |
///           ....##
///           ######
public static class SceneFile
{
    static readonly string[] Keys = ["objects", "tiles"];

    /// The roots in file order; faults go to `faults`.
    public static IReadOnlyList<SceneObject> Build(ContentFolder content, string path, ContentFaults faults)
    {
        var root = content.Files.Load(path, faults);
        if (root is null) return [];
        var builder = new ObjectBuilder(content, path, faults);
        foreach (var (key, keyNode, value) in YamlNodes.Entries(root))
        {
            switch (key)
            {
                case "objects":
                    if (value is YamlSequenceNode objects)
                        foreach (var o in objects) builder.AddRoot(o);
                    else if (!YamlNodes.IsNull(value)) builder.Fault(value, "'objects' must be a list of objects");
                    break;
                case "tiles":
                    if (value is YamlSequenceNode grids)
                        foreach (var g in grids) TileGrid.Build(builder, g);
                    else if (value is YamlMappingNode) TileGrid.Build(builder, value);
                    else if (!YamlNodes.IsNull(value)) builder.Fault(value, "'tiles' must be a tile grid or a list of them");
                    break;
                default:
                    builder.Fault(keyNode, $"unknown scene key '{key}'{NearestName.Hint(key, Keys)}");
                    break;
            }
        }
        builder.Finish();
        return builder.Roots;
    }
}

/// A scene of the build list read from a YAML file. A broken file logs each fault as an error
/// and the scene goes on with what loaded.
public sealed class YamlSceneSource(ContentFolder content, string relativePath) : ISceneSource
{
    public ContentFolder Content => content;
    public string RelativePath => relativePath;
    public string Origin => content.PathOf(relativePath);

    public void Build(Engine engine)
    {
        var faults = new ContentFaults();
        var roots = SceneFile.Build(content, Origin, faults);
        foreach (var f in faults.All) engine.Log.Error(f.ToString());
        foreach (var r in roots) engine.Spawn(r);
    }
}
