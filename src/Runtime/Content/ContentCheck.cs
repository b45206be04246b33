namespace Tovasko.Runtime.Content;

/// Loads all content of a folder without running any game code and gathers every fault: the
/// build list and each of its scenes, every template, animation controller and asset, and the
/// layer names.
public static class ContentCheck
{
    public static IReadOnlyList<ContentFault> Run(ContentFolder content)
    {
        var faults = new ContentFaults();
        _ = content.Layers;
        faults.AddRange(content.LayerFaults.All);
        var list = BuildListFile.Load(content, faults);
        foreach (var entry in list.Entries)
            if (entry.Source is YamlSceneSource scene)
                Guard(faults, scene.Origin, () => CheckCameraBounds(scene.Origin, SceneFile.Build(content, scene.Origin, faults), faults));
        foreach (var name in content.Templates.Names)
            Guard(faults, content.TemplatePath(name), () => content.Templates.Get(name, content.TemplatePath(name), 0, faults));
        foreach (var name in content.Controllers.Names)
            Guard(faults, content.ControllerPath(name), () => content.Controllers.Get(name, content.ControllerPath(name), 0, faults));
        Guard(faults, content.Root, () =>
        {
            foreach (var e in content.Assets.ValidateAll()) faults.Add(e);
        });
        CheckInputMap(content.Root, faults);
        CheckTextSettings(content.Root, faults);
        return faults.All;
    }

    /// A scene with a player is a level: its main camera must keep the view inside the level, or
    /// the player sees the void past its edges.
    static void CheckCameraBounds(string path, IReadOnlyList<SceneObject> roots, ContentFaults faults)
    {
        var all = roots.SelectMany(r => r.SelfAndDescendants()).ToList();
        if (!all.Any(o => o.Tag == PlayerTag)) return;
        var main = all.Where(o => o.Tag == Rendering.Camera.MainCameraTag)
            .Select(o => o.GetComponent<Rendering.Camera>()).FirstOrDefault(c => c is not null);
        if (main is { HasBounds: false })
            faults.Add(path, 1, "the level's main camera sets no bounds: give its Camera BoundsMin and BoundsMax (the level's rectangle)");
    }

    const string PlayerTag = "Player";

    static void CheckInputMap(string root, ContentFaults faults)
    {
        var path = Path.Combine(root, Input.InputMap.FileName);
        if (!File.Exists(path) || YamlNodes.ReadText(path, faults, root) is not { } text) return;
        try
        {
            Input.InputMap.Parse(path, text);
        }
        catch (Assets.ContentException e)
        {
            faults.Add(e);
        }
    }

    static void CheckTextSettings(string root, ContentFaults faults)
    {
        var folder = Path.Combine(root, Platform.TextSettings.Folder);
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            if (YamlNodes.ReadText(path, faults, root) is { } text) faults.AddRange(Platform.TextSettings.Parse(path, text).Faults);
        }
    }

    // A fault the loader did not foresee is still a fault of that file, not a crash of the check.
    static void Guard(ContentFaults faults, string file, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            faults.Add(file, 0, $"the loader failed on this file: {e.GetType().Name}: {e.Message}");
        }
    }
}
