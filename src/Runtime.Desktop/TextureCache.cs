/*
 * Maps each runtime texture to one GPU texture, created the first time `Get` sees it. Later calls
 * compare the stored `Version` and `Repeat` with the texture's current ones and refresh only what
 * differs. Entries stay until `Dispose`, which needs the GL context still open.
 */
using Raylib_cs;
using RuntimeTexture = Tovasko.Runtime.Graphics.Texture;

namespace Tovasko.Runtime.Desktop;

/// GPU copies of the runtime's textures: uploaded once, uploaded again only when the texture's
/// `Version` changes, sampled nearest-neighbour.
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat;
    }

    /// <summary>
    /// Keyed by object identity: two textures with equal pixels get separate entries.
    /// </summary>
    readonly Dictionary<RuntimeTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public int Count => _entries.Count;

    /// Uploads counted since the start, so a test can see that nothing is loaded twice.
    public int Uploads { get; private set; }

    public unsafe Texture2D Get(RuntimeTexture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Overwrites the pixels in place, so the GPU id stays the same. The size is fixed
                // at first upload: a 16×16 texture reads 16 × 16 × 4 = 1024 bytes here.
                fixed (byte* p = texture.Rgba) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                Uploads++;
            }
            if (e.Repeat != texture.Repeat) Wrap(e, texture.Repeat);
            return e.Gpu;
        }

        Texture2D gpu;
        fixed (byte* p = texture.Rgba)
        {
            // Borrows the pinned array, so the image itself must not be unloaded.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        e = new Entry { Gpu = gpu, Version = texture.Version };
        Wrap(e, texture.Repeat);
        _entries[texture] = e;
        Uploads++;
        return gpu;
    }

    static void Wrap(Entry e, bool repeat)
    {
        e.Repeat = repeat;
        Raylib.SetTextureWrap(e.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// Textures returned by `Get` are invalid afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
