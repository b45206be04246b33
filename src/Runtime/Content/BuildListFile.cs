/*
 * Turns the build list into a `BuildList` of scenes by reading the YAML root, checking the shape
 * of `scenes`, then taking its entries in file order. Each entry passes a chain of checks and is
 * added only if it clears them all; the first check that stops it reports one fault and skips to
 * the next entry, so one bad scene does not hide faults in the others. Callers always get a list
 * back, possibly partial or empty, and must look in `faults` to know whether it is complete.
 */
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// content/build.yaml, the scenes the game can load:
///
///     scenes:
///       - { index: 0, name: Entry, file: scenes/entry.yaml }
///       - { index: 1, name: CoronaMenu, file: scenes/menu.yaml }
///
/// Scene 0 is where the game starts and must exist.
public static class BuildListFile
{
    static readonly string[] EntryKeys = ["index", "name", "file"];

    /// The scenes of build.yaml added to `list` (a new list when null); faults go to `faults`.
    public static BuildList Load(ContentFolder content, ContentFaults faults, BuildList? list = null)
    {
        list ??= new BuildList();
        var path = content.PathOf(ContentFolder.BuildFile);
        if (!File.Exists(path))
        {
            faults.Add(path, 0, "the build list is missing");
            return list;
        }
        var root = YamlNodes.LoadFile(path, faults, content.Root);
        if (root is null) return list;
        YamlNodes.CheckKeys(path, root, ["scenes"], "build list", faults);
        if (YamlNodes.Get(root, "scenes") is not YamlSequenceNode scenes)
        {
            // The fault points at the `scenes` node when it is there but is not a list, and at the
            // root when the key is absent.
            faults.Add(path, YamlNodes.Get(root, "scenes") ?? root, "the build list needs 'scenes', a list of { index, name, file }");
            return list;
        }
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in scenes)
        {
            if (node is not YamlMappingNode entry)
            {
                faults.Add(path, node, "a build list entry is { index: 0, name: Entry, file: scenes/entry.yaml }");
                continue;
            }
            YamlNodes.CheckKeys(path, entry, EntryKeys, "build list entry", faults);
            var indexNode = YamlNodes.Get(entry, "index");
            var name = YamlNodes.Text(YamlNodes.Get(entry, "name"));
            var fileNode = YamlNodes.Get(entry, "file");
            var file = YamlNodes.Text(fileNode);
            // Gaps are allowed: indices 0 and 5 both pass, while -1 or a missing index stops here.
            if (!YamlNodes.TryInt(YamlNodes.Text(indexNode), out var index) || index < 0)
            {
                faults.Add(path, indexNode ?? entry, "a build list entry needs 'index', a whole number from 0");
                continue;
            }
            if (string.IsNullOrEmpty(name))
            {
                faults.Add(path, entry, $"scene {index} needs a 'name'");
                continue;
            }
            // The name is checked before the path is built, so the existence test below never
            // looks at something like `../other.yaml`.
            if (string.IsNullOrEmpty(file) || !ContentFolder.IsSafeName(file))
            {
                faults.Add(path, fileNode ?? entry, $"scene {index} '{name}' needs 'file', a path inside the content folder such as scenes/menu.yaml");
                continue;
            }
            if (!File.Exists(content.PathOf(file)))
            {
                faults.Add(path, fileNode, $"scene {index} '{name}': file {content.PathOf(file)} does not exist");
                continue;
            }
            // The lookup also sees scenes the caller's list already held; the earlier holder of an
            // index keeps it.
            if (list.Find(index) is { } taken)
            {
                faults.Add(path, indexNode, $"build index {index} is used twice ('{taken.Name}' and '{name}')");
                continue;
            }
            if (names.TryGetValue(name, out var other))
            {
                faults.Add(path, entry, $"scene name '{name}' is used twice (indices {other} and {index})");
                continue;
            }
            // Name and index are taken only here, so a rejected entry reserves neither: if index 1
            // fails for a missing file, a later valid entry may still use 1.
            names[name] = index;
            list.Add(index, name, new YamlSceneSource(content, file));
        }
        // A scene 0 rejected above gets this fault as well as its own.
        if (list.Find(0) is null) faults.Add(path, scenes, "the build list has no scene 0, where the game starts");
        return list;
    }
}
