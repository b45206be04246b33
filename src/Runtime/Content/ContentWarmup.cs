using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Tovasko.Runtime.Assets;

namespace Tovasko.Runtime.Content;

/// Reads a content folder ahead of the loads that need it, on a worker thread, while the game
/// runs its first scenes: every scene, template and controller file is parsed, every sprite
/// sheet, sound effect and song loaded, into the caches the loads use; and every scene file is
/// built once into a scratch folder and thrown away, and then the methods of the physics
/// library, the runtime and the game are compiled, so that a level's first load and first
/// frame do not wait for the JIT. Loads stay on the main thread and find that work done (or
/// wait for the one file being read): the objects a load builds, and the faults it reports, do
/// not depend on how far the warm-up got, since templates and controllers (whose faults go to
/// the first file that uses them) are only ever built in the scratch folder.
public sealed class ContentWarmup : IEngineModule, IDisposable
{
    readonly CancellationTokenSource _stop = new();
    readonly ManualResetEventSlim _firstFrame = new();
    readonly Thread _thread;
    readonly ContentFolder _content;
    readonly IReadOnlyList<string> _sceneFiles;

    ContentWarmup(ContentFolder content, IReadOnlyList<string> sceneFiles, bool afterFirstFrame)
    {
        _content = content;
        _sceneFiles = sceneFiles;
        if (!afterFirstFrame) _firstFrame.Set();
        // Not below the main thread: a load that needs the file being read waits for it.
        _thread = new Thread(Run) { IsBackground = true, Name = "content warm-up" };
    }

    /// Starts warming up for the scene files of a build list (those first, in build order).
    /// `afterFirstFrame`: the building and compiling wait for the end of the engine's first
    /// frame (the warm-up must then be one of its modules), so that they do not compete with
    /// a first scene that is loaded at once; reading files starts now.
    public static ContentWarmup Start(ContentFolder content, BuildList list, bool afterFirstFrame = false)
    {
        var files = list.Entries.Select(e => e.Source).OfType<YamlSceneSource>()
            .Where(s => s.Content == content).Select(s => s.Origin).ToList();
        var warmup = new ContentWarmup(content, files, afterFirstFrame);
        warmup._thread.Start();
        return warmup;
    }

    void IEngineModule.EndFrame(Engine engine) => _firstFrame.Set();

    /// Waits for the worker (at most `timeout`); true once it has ended.
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    void Run()
    {
        var assets = _content.Assets;
        var scratch = _content.Scratch();
        var steps = new List<Action>();
        foreach (var file in _sceneFiles) steps.Add(() => _content.Files.Prepare(file));
        foreach (var name in _content.Templates.Names) steps.Add(() => _content.Files.Prepare(_content.TemplatePath(name)));
        foreach (var name in _content.Controllers.Names) steps.Add(() => _content.Files.Prepare(_content.ControllerPath(name)));
        foreach (var name in assets.SheetNames) steps.Add(() => assets.TryGetSheet(name, out _));
        foreach (var name in assets.SoundNames) steps.Add(() => assets.TryGetClip(AssetLibrary.SoundFolder + "/" + name, out _));
        foreach (var name in assets.MusicNames) steps.Add(() => assets.TryGetClip(AssetLibrary.MusicFolder + "/" + name, out _));
        foreach (var name in assets.MaterialNames) steps.Add(() => assets.TryGetMaterial(name, out _));
        steps.Add(() => _firstFrame.Wait(_stop.Token));
        foreach (var file in _sceneFiles) steps.Add(() => SceneFile.Build(scratch, file, new ContentFaults()));
        // What a level runs on, compiled before its first frame needs it: the physics library,
        // the runtime and the game's components.
        foreach (var assembly in _content.Types.Assemblies.Prepend(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly).Distinct())
            if (!IsCompiledAhead(assembly)) steps.Add(() => Compile(assembly));
        foreach (var step in steps)
        {
            if (_stop.IsCancellationRequested) return;
            // Whatever goes wrong here goes wrong again in the load that needs the file, which
            // reports it; the warm-up only skips it.
            try { step(); }
            catch (Exception) { }
        }
    }

    // A release is compiled ahead of time (ReadyToRun): its code needs no warming.
    static bool IsCompiledAhead(Assembly assembly)
    {
        try
        {
            using var reader = new PEReader(File.OpenRead(assembly.Location));
            return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or BadImageFormatException or InvalidOperationException)
        {
            return false;
        }
    }

    void Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Concat<MethodBase>(type.GetConstructors(all)))
            {
                if (_stop.IsCancellationRequested) return;
                // Type initialisers run when the game first needs them, as without the warm-up.
                if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true } || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception) { }
            }
        }
    }

    /// Stops after the file being read (the engine does it as it ends).
    public void Dispose()
    {
        _stop.Cancel();
        _firstFrame.Set();
    }
}
