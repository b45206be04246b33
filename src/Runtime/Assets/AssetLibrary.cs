using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Assets;

/// The art and sound of a content folder, loaded by name on first use and kept:
/// - sprite sheets `art/NAME.sprite.yaml` (NAME may contain folders, `ui/buttons`): the texture
///   is named NAME, its sprites `NAME/animation/index`;
/// - sound effects `sound/NAME.sfx.yaml` and music `music/NAME.music.yaml`: clips named NAME
///   (a name in both folders is a content fault; `sound/NAME` and `music/NAME` pick one);
/// - materials `materials/NAME.material.yaml`, named NAME.
/// A missing asset throws `AssetNotFoundException` naming the folder searched; a broken source
/// throws `ContentException` (`file:line: message`), also from the `TryGet` forms, which only
/// answer false for assets that do not exist. Safe to call from several threads.
public sealed class AssetLibrary
{
    public const string ArtFolder = "art";
    public const string SoundFolder = "sound";
    public const string MusicFolder = "music";
    public const string MaterialFolder = "materials";

    readonly object _gate = new();
    readonly Dictionary<string, SpriteSheet> _sheets = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, Palette> _palettes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _loading = new(StringComparer.Ordinal);

    public AssetLibrary(string contentRoot, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ContentRoot = contentRoot;
        SampleRate = sampleRate;
    }

    public string ContentRoot { get; }
    public int SampleRate { get; }

    /// How many sources have been rendered (each only once); for tests and tools.
    public int RenderCount { get; private set; }

    // ---------------------------------------------------------------- sprites and textures

    public SpriteSheet GetSheet(string name) =>
        TryGetSheet(name, out var sheet) ? sheet
            : throw new AssetNotFoundException(name, $"no sprite sheet '{name}': looked for {SheetPath(name)}");

    public bool TryGetSheet(string name, out SpriteSheet sheet)
    {
        lock (_gate)
        {
            if (_sheets.TryGetValue(name, out sheet!))
                return true;
        }
        if (!ValidName(name) || !File.Exists(SheetPath(name)))
            return false;
        lock (LoadGate(ArtFolder + "/" + name))
        {
            lock (_gate)
            {
                if (_sheets.TryGetValue(name, out sheet!))
                    return true;
            }
            sheet = SpriteSheet.Load(Inside(SheetPath(name)), name, PaletteAt);
            lock (_gate)
            {
                RenderCount++;
                _sheets[name] = sheet;
            }
            return true;
        }
    }

    /// The texture of sheet `name` (all its frames).
    public Texture GetTexture(string name) => GetSheet(name).Texture;

    public bool TryGetTexture(string name, out Texture texture)
    {
        texture = null!;
        if (!TryGetSheet(name, out var sheet))
            return false;
        texture = sheet.Texture;
        return true;
    }

    /// `sheet/animation/index`, or `sheet/animation` for its first frame.
    public Sprite GetSprite(string name) =>
        TryGetSprite(name, out var sprite) ? sprite : throw NotFound(name, "sprite", name, wantIndex: true);

    public bool TryGetSprite(string name, out Sprite sprite)
    {
        sprite = null!;
        var slash = name.LastIndexOf('/');
        if (slash > 0 && int.TryParse(name.AsSpan(slash + 1), out var index) && index >= 0
            && TryGetFrames(name[..slash], out var frames))
        {
            if (index >= frames.Count)
                return false;
            sprite = frames[index];
            return true;
        }
        if (TryGetFrames(name, out frames))
        {
            sprite = frames[0];
            return true;
        }
        return false;
    }

    /// The frames of one animation of a sheet, in order.
    public IReadOnlyList<Sprite> GetFrames(string sheetName, string animation) =>
        GetSheet(sheetName).TryGetAnimation(animation, out var frames) ? frames
            : throw NotFound($"{sheetName}/{animation}", "animation", $"{sheetName}/{animation}", wantIndex: false);

    /// The frames of `sheet/animation`.
    public IReadOnlyList<Sprite> GetFrames(string name) =>
        TryGetFrames(name, out var frames) ? frames : throw NotFound(name, "animation", name, wantIndex: false);

    public bool TryGetFrames(string name, out IReadOnlyList<Sprite> frames)
    {
        frames = null!;
        var slash = name.LastIndexOf('/');
        return slash > 0 && TryGetSheet(name[..slash], out var sheet) && sheet.TryGetAnimation(name[(slash + 1)..], out frames);
    }

    // ---------------------------------------------------------------- clips

    /// A sound effect or music track by name (`jump`, `level1`, or `sound/jump`, `music/level1`).
    public AudioClip GetClip(string name) =>
        TryGetClip(name, out var clip) ? clip
            : throw new AssetNotFoundException(name, $"no audio clip '{name}': looked for {ClipPath(SoundFolder, name, SoundEffect.Extension)} and {ClipPath(MusicFolder, name, Music.Extension)}");

    public bool TryGetClip(string name, out AudioClip clip)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out clip!))
                return true;
        }
        var bare = name;
        string? folder = null;
        if (name.StartsWith(SoundFolder + "/", StringComparison.Ordinal))
            (folder, bare) = (SoundFolder, name[(SoundFolder.Length + 1)..]);
        else if (name.StartsWith(MusicFolder + "/", StringComparison.Ordinal))
            (folder, bare) = (MusicFolder, name[(MusicFolder.Length + 1)..]);
        if (!ValidName(bare))
            return false;
        var sfx = ClipPath(SoundFolder, bare, SoundEffect.Extension);
        var music = ClipPath(MusicFolder, bare, Music.Extension);
        string key;
        Func<AudioClip> load;
        if (folder != MusicFolder && File.Exists(sfx))
            (key, load) = (SoundFolder + "/" + bare, () => SoundEffect.LoadInBackground(Inside(sfx), bare, SampleRate));
        else if (folder != SoundFolder && File.Exists(music))
            (key, load) = (MusicFolder + "/" + bare, () => Music.LoadInBackground(Inside(music), bare, SampleRate));
        else
            return false;
        lock (LoadGate(key))
        {
            lock (_gate)
            {
                if (_clips.TryGetValue(key, out clip!))
                {
                    _clips[name] = clip;
                    return true;
                }
            }
            clip = load();
            lock (_gate)
            {
                _clips[key] = clip;
                RenderCount++;
                _clips[name] = clip;
            }
            return true;
        }
    }

    // ---------------------------------------------------------------- materials

    public Material GetMaterial(string name) =>
        TryGetMaterial(name, out var material) ? material
            : throw new AssetNotFoundException(name, $"no material '{name}': looked for {MaterialPath(name)}");

    /// The one loaded material of that name (renderers take their own copies when they change it).
    public bool TryGetMaterial(string name, out Material material)
    {
        lock (_gate)
        {
            if (_materials.TryGetValue(name, out material!))
                return true;
            if (!ValidName(name) || !File.Exists(MaterialPath(name)))
                return false;
        }
        // Outside the lock: the texture comes through the sheet lookup, which takes it itself.
        var loaded = MaterialFile.Load(Inside(MaterialPath(name)), name, sheet => TryGetTexture(sheet, out var t) ? t : null);
        lock (_gate)
        {
            if (!_materials.TryGetValue(name, out material!)) _materials[name] = material = loaded;
            return true;
        }
    }

    string MaterialPath(string name) => Path.Combine(ContentRoot, MaterialFolder, name + MaterialFile.Extension);

    // ---------------------------------------------------------------- enumeration and checking

    /// Every sprite sheet name (= texture name) in the content folder, sorted.
    public IReadOnlyList<string> SheetNames => ListNames(ArtFolder, SpriteSheet.Extension);
    public IReadOnlyList<string> SoundNames => ListNames(SoundFolder, SoundEffect.Extension);
    public IReadOnlyList<string> MusicNames => ListNames(MusicFolder, Music.Extension);
    public IReadOnlyList<string> MaterialNames => ListNames(MaterialFolder, MaterialFile.Extension);

    /// Every clip name: sound effects and music, sorted.
    public IReadOnlyList<string> ClipNames => SoundNames.Concat(MusicNames).Distinct().Order(StringComparer.Ordinal).ToList();

    /// Every sprite name of every sheet (loads them all).
    public IReadOnlyList<string> SpriteNames() => SheetNames.SelectMany(s => GetSheet(s).Sprites.Select(sp => sp.Name)).ToList();

    /// Loads every asset and returns each fault found (empty when all content is sound).
    public IReadOnlyList<ContentException> ValidateAll()
    {
        var faults = new List<ContentException>();
        foreach (var sheet in SheetNames)
            Try(() => GetSheet(sheet));
        foreach (var clip in SoundNames)
        {
            if (MusicNames.Contains(clip))
                faults.Add(new ContentException(ClipPath(MusicFolder, clip, Music.Extension), 0,
                    $"clip name '{clip}' is also used by {ClipPath(SoundFolder, clip, SoundEffect.Extension)}; clip names must be unique"));
            Try(() => GetClip(SoundFolder + "/" + clip));
        }
        foreach (var clip in MusicNames)
            Try(() => GetClip(MusicFolder + "/" + clip));
        foreach (var material in MaterialNames)
            Try(() => GetMaterial(material));
        return faults;

        void Try(Action load)
        {
            try
            {
                load();
            }
            catch (ContentException e)
            {
                faults.Add(e);
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    Palette PaletteAt(string path)
    {
        lock (_palettes)
        {
            if (!_palettes.TryGetValue(path, out var palette))
                _palettes[path] = palette = Palette.Load(Inside(path));
            return palette;
        }
    }

    // One gate per asset being loaded, so that two threads never load the same source twice
    // while loads of different sources run side by side.
    object LoadGate(string key)
    {
        lock (_gate)
        {
            if (!_loading.TryGetValue(key, out var gate))
                _loading[key] = gate = new object();
            return gate;
        }
    }

    /// The path, unless a link leads it outside the content folder.
    string Inside(string path) =>
        Content.ContentPaths.LeadsOutside(ContentRoot, path, out var target) ? throw new ContentException(path, 0, Content.ContentPaths.Refusal(target)) : path;

    string SheetPath(string name) => Path.Combine(ContentRoot, ArtFolder, name + SpriteSheet.Extension);

    string ClipPath(string folder, string name, string extension) => Path.Combine(ContentRoot, folder, name + extension);

    static bool ValidName(string name) =>
        name.Length > 0 && !name.Contains('\\') && !name.StartsWith('/') && !name.Split('/').Any(p => p is "" or "." or "..");

    IReadOnlyList<string> ListNames(string folder, string extension)
    {
        var dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir))
            return [];
        return Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(dir, p).Replace('\\', '/'))
            .Select(p => p[..^extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    AssetNotFoundException NotFound(string name, string kind, string full, bool wantIndex)
    {
        // Say which part is missing: the sheet file, the animation or the frame index.
        var parts = full.Split('/');
        for (var cut = parts.Length - 1; cut >= 1; cut--)
        {
            var sheetName = string.Join('/', parts[..cut]);
            if (!ValidName(sheetName) || !File.Exists(SheetPath(sheetName)))
                continue;
            var sheet = GetSheet(sheetName);
            var rest = parts[cut..];
            if (!sheet.TryGetAnimation(rest[0], out var frames))
                return new AssetNotFoundException(name, $"no {kind} '{name}': sheet '{sheetName}' ({SheetPath(sheetName)}) has no animation '{rest[0]}' (it has {string.Join(", ", sheet.AnimationNames)})");
            if (wantIndex && rest.Length == 2)
                return new AssetNotFoundException(name, $"no {kind} '{name}': animation '{sheetName}/{rest[0]}' has frames 0..{frames.Count - 1}");
            return new AssetNotFoundException(name, $"no {kind} '{name}': expected 'sheet/animation{(wantIndex ? "/index" : "")}' in {SheetPath(sheetName)}");
        }
        return new AssetNotFoundException(name, $"no {kind} '{name}': no sprite sheet for it in {Path.Combine(ContentRoot, ArtFolder)} (a sprite is named sheet/animation/index, from art/sheet{SpriteSheet.Extension})");
    }
}
