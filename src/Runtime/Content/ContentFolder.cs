using System.Reflection;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Assets;

namespace Tovasko.Runtime.Content;

/// One content folder: its build list, layers, templates, animation controllers and assets, each
/// loaded on first use and kept. Names in content are relative to the folder and never leave it.
public sealed class ContentFolder
{
    public const string BuildFile = "build.yaml";
    public const string LayersFile = "layers.yaml";
    public const string TemplateFolder = "templates";
    public const string AnimationFolder = "animation";
    public const string ControllerExtension = ".anim.yaml";

    LayerFile? _layers;

    /// `assets` and `files` may be shared with other folders over the same root (they hold
    /// nothing that depends on who asked first).
    public ContentFolder(string root, IEnumerable<Assembly>? componentAssemblies = null, AssetLibrary? assets = null, YamlFileCache? files = null)
    {
        Root = root;
        Types = new ComponentTypes(componentAssemblies ?? [typeof(Component).Assembly]);
        Assets = assets ?? new AssetLibrary(root);
        Files = files ?? new YamlFileCache(root);
        Templates = new TemplateLibrary(this);
        Controllers = new ControllerLibrary(this);
    }

    // A folder over the same files, types, assets and parsed YAML, with templates and
    // controllers of its own, so that what it builds and the faults it meets stay its own.
    ContentFolder(ContentFolder other)
    {
        Root = other.Root;
        Types = other.Types;
        Assets = other.Assets;
        Files = other.Files;
        _layers = other.Layers;
        Templates = new TemplateLibrary(this);
        Controllers = new ControllerLibrary(this);
    }

    /// A folder for building objects nobody will use (a warm-up): it shares every cache whose
    /// contents do not depend on who asked first, and no other.
    public ContentFolder Scratch() => new(this);

    public string Root { get; }
    public ComponentTypes Types { get; }
    public AssetLibrary Assets { get; }
    public TemplateLibrary Templates { get; }
    public ControllerLibrary Controllers { get; }

    /// Scene, template and controller files, parsed once while unchanged.
    public YamlFileCache Files { get; }

    /// The layer names of layers.yaml (the built-in names when the file is absent); faults of the
    /// file go to `LayerFaults`.
    public LayerFile Layers => _layers ??= LayerFile.Load(this, LayerFaults);

    public ContentFaults LayerFaults { get; } = new();

    /// The path of a content-relative file name as messages print it.
    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// Content names are plain relative paths: no drive, no leading slash, no `..`, so a level
    /// file cannot reach outside the content folder.
    public static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains('\\') && !name.Contains(':') && !name.StartsWith('/') &&
        !name.Split('/').Any(p => p is "" or "." or "..");

    public string TemplatePath(string name) => PathOf(Path.Combine(TemplateFolder, name + ".yaml"));

    public string ControllerPath(string name) => PathOf(Path.Combine(AnimationFolder, name + ControllerExtension));

    /// Every file under a subfolder with the extension, as names without it, sorted.
    public IReadOnlyList<string> List(string folder, string extension)
    {
        var dir = PathOf(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(dir, p).Replace('\\', '/'))
            .Where(p => p.EndsWith(extension, StringComparison.Ordinal))
            .Select(p => p[..^extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
