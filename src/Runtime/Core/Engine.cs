using System.Numerics;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Net;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Platform;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.Tweens;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime;

/// Runs one game: its scenes, components, time, routines, settings and log, frame by frame.
/// One frame, in order:
///   1. input (modules)                      5. due routines, then work posted from other
///   2. start hooks not run yet                 threads, then due delayed calls
///   3. fixed steps: step hooks, physics,    6. animation (modules), then cameras (modules)
///      routines waiting on a step           7. drawing (the host's, handed to RunFrame)
///   4. per-frame hooks                      8. destruction, quit, then a requested scene load,
///                                              then end-of-frame work (modules)
///
/// The runtime's modules are made up front, in the constructor, in this order:
///   Input, Web, Physics, Rendering, Animation, Tweens, UI, Audio, Platform.
/// Each phase runs them in that order, then the modules a game or host adds later (a level
/// clock, content reload) in the order they were added; so nothing depends on which scene a
/// run starts in or which module it touched first.
///
///   phase (frame step)   modules, in running order
///   Input (1)            Input (devices and scripts, delivered to UI controls),
///                        Web (HTTP replies handed over)
///   PhysicsStep (3)      Physics (world stepped, contacts reported)
///   Animate (6)          Rendering (particles), Animation (animators), Tweens
///   LateFrame (6)        Rendering (cameras placed)
///   EndFrame (8)         Audio (voices reach the device)
///   SceneLoaded          Rendering (texture batch keys dropped)
///   no phase             UI (read by Input and the host's drawing), Platform (services,
///                        graphics quality, texts)
public sealed partial class Engine : IDisposable
{
    readonly List<Component> _components = [];
    readonly List<Component> _unstarted = [];
    // Only components that override the hook, in registration order; most (tile sprites) have none.
    readonly List<Component> _frameHooked = [];
    readonly List<Component> _stepHooked = [];
    readonly List<Component> _snapshot = [];
    readonly Stack<List<SceneObject>> _objectSnapshots = new();
    readonly Stack<List<Component>> _componentSnapshots = new();
    readonly List<IEngineModule> _modules = [];
    readonly List<SceneObject> _destroyQueue = [];
    readonly List<Component> _componentDestroyQueue = [];
    readonly List<(SceneObject Obj, double Due)> _timedDestroys = [];
    readonly List<SceneObject> _heldActivation = [];
    readonly Scene _surviving = new("Surviving", -1);
    Scene? _building;
    int _holdHooks;
    bool _quitHooksRan;
    bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new GameLog(Options.LogToConsole);
        if (Options.DataDirectory is { } dir)
        {
            Log.WriteTo(dir);
            Settings = new SettingsStore(dir, Log);
            PlayerOptions = new OptionsStore(dir, Log);
        }
        else
        {
            Settings = new SettingsStore(Log);
            PlayerOptions = new OptionsStore(Log);
        }
        Time = new GameTime();
        Random = Options.Seed is { } seed ? new Random(seed) : new Random();
        Scenes = new SceneLoader(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);

        // The written order of the class comment. Each is cheap to make: devices come later,
        // from the host (an audio device, window input, platform services).
        Input = AddModule(new InputSystem(this));
        Web = AddModule(new WebRequests());
        Physics = AddModule(new PhysicsWorld(this));
        Rendering = AddModule(new RenderWorld(this));
        Animation = AddModule(new AnimationSystem());
        Tweens = AddModule(new TweenSystem(this));
        UI = AddModule(new UISystem(this));
        Audio = AddModule(new AudioSystem(this));
        Platform = AddModule(new PlatformModule(this));
    }

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public SettingsStore Settings { get; }

    /// The player's options (volumes, window, keys, assists), apart from the game's settings.
    public OptionsStore PlayerOptions { get; }
    public GameTime Time { get; }
    public Random Random { get; private set; }

    /// A fresh random source from `seed` (a recording that starts mid-game restarts its scene on it).
    public void Reseed(int seed) => Random = new Random(seed);
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }

    /// Quit was asked for; the host ends its loop after the frame.
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// The scenes lookups search: surviving objects first (they were loaded earlier), then the
    /// scene from the build list.
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return _surviving;
            if (Scenes.Current is { } s) yield return s;
        }
    }

    public IReadOnlyList<Component> AllComponents => _components;

    // ---- modules

    /// Adds a module after the runtime's own; it runs after them in every phase.
    public T AddModule<T>(T module) where T : IEngineModule
    {
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    public T GetOrAddModule<T>(Func<T> create) where T : class, IEngineModule => GetModule<T>() ?? AddModule(create());

    public IReadOnlyList<IEngineModule> Modules => _modules;

    // ---- objects

    /// Makes an empty live object in the scene being built (or the current scene), or under a parent.
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Engine = this, Scene = parent?.SceneObject.Scene ?? TargetScene };
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        else obj.Scene!.AddRoot(obj);
        return obj;
    }

    Scene TargetScene => _building ?? Scenes.Current ?? EnsureScratchScene();

    Scene EnsureScratchScene()
    {
        // Objects made before any load (tests that build by hand) live in an unnamed scene.
        Scenes.Current = new Scene("", -1);
        return Scenes.Current;
    }

    /// Puts a detached object tree (a fresh template copy) into the world and runs its hooks.
    public SceneObject Spawn(SceneObject detachedRoot, Transform? parent = null)
    {
        if (detachedRoot.Engine is not null) throw new InvalidOperationException($"'{detachedRoot.Name}' is already in a world.");
        var scene = parent?.SceneObject.Scene ?? TargetScene;
        foreach (var o in detachedRoot.SelfAndDescendants())
        {
            o.Engine = this;
            o.Scene = scene;
            foreach (var c in o.Components) Register(c);
        }
        if (parent is not null) detachedRoot.Transform.SetParent(parent, keepWorld: false);
        else
        {
            scene.AddRoot(detachedRoot);
            RefreshActivation(detachedRoot);
        }
        return detachedRoot;
    }

    /// Copies a template (or a live object) with its components and field values; references
    /// inside the copied tree point into the copy.
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent is not null)
        {
            // Keep the template's local placement under the new parent.
            return Spawn(copy, parent);
        }
        return Spawn(copy);
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent is not null)
        {
            copy.Transform.LocalPosition = Vector3.Transform(position, parent.WorldToLocal);
            copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        else
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
        }
        return Spawn(copy, parent);
    }

    /// Counts the destroys asked for: a collider that is going counts as gone for contacts at once.
    internal int DestroyRequests { get; private set; }

    /// The object goes at the end of this frame, with its children and components.
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        DestroyRequests++;
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsDestroying = true;
            foreach (var c in o.Components) c.IsDestroying = true;
        }
        _destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) Destroy(obj);
        else _timedDestroys.Add((obj, Time.TimeSinceStart + delaySeconds));
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsDestroying) return;
        DestroyRequests++;
        component.IsDestroying = true;
        _componentDestroyQueue.Add(component);
    }

    /// Moves the object's whole tree to the scene of survivors: it outlives every later load.
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == _surviving) return;
        root.Scene?.RemoveRoot(root);
        foreach (var o in root.SelfAndDescendants()) o.Scene = _surviving;
        _surviving.AddRoot(root);
    }

    public bool SurvivesLoads(SceneObject obj) => obj.Scene == _surviving;

    // ---- lookups: active objects only, loaded scenes in order, each depth first

    public T? FindFirst<T>() where T : class
    {
        // By index, here and below: lookups run every frame and must not allocate.
        for (var k = 0; k < 2; k++)
        {
            if (LoadedScene(k) is not { } scene) continue;
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                if (FindFirstIn<T>(roots[i]) is { } found) return found;
        }
        return null;
    }

    static T? FindFirstIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroying || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroying && !components[i].IsDestroyed) return t;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindFirstIn<T>(children[i].SceneObject) is { } found) return found;
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        for (var k = 0; k < 2; k++)
        {
            if (LoadedScene(k) is not { } scene) continue;
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) FindAllIn(roots[i], list);
        }
        return list;
    }

    static void FindAllIn<T>(SceneObject obj, List<T> list) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroying || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroying && !components[i].IsDestroyed) list.Add(t);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) FindAllIn(children[i].SceneObject, list);
    }

    public SceneObject? FindByName(string name) => FindActive(name, byTag: false, null);

    public SceneObject? FindByTag(string tag) => FindActive(tag, byTag: true, null);

    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        FindActive(tag, byTag: true, list);
        return list;
    }

    // The first active object with the name or tag, or, given a list, all of them.
    SceneObject? FindActive(string value, bool byTag, List<SceneObject>? all)
    {
        for (var k = 0; k < 2; k++)
        {
            if (LoadedScene(k) is not { } scene) continue;
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                if (FindActiveIn(roots[i], value, byTag, all) is { } found) return found;
        }
        return null;
    }

    static SceneObject? FindActiveIn(SceneObject obj, string value, bool byTag, List<SceneObject>? all)
    {
        if (!obj.ActiveSelf || obj.IsDestroying || obj.IsDestroyed) return null;
        if ((byTag ? obj.Tag : obj.Name) == value)
        {
            if (all is null) return obj;
            all.Add(obj);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindActiveIn(children[i].SceneObject, value, byTag, all) is { } found) return found;
        return null;
    }

    /// The loaded scenes in lookup order, as `LoadedScenes`, by index.
    Scene? LoadedScene(int index) => index == 0 ? _surviving : Scenes.Current;

    /// Active, not destroyed objects of the loaded scenes in lookup order.
    public IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var scene in LoadedScenes)
            for (var i = 0; i < scene.Roots.Count; i++)
                foreach (var o in ActiveIn(scene.Roots[i]))
                    yield return o;
    }

    static IEnumerable<SceneObject> ActiveIn(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroying || obj.IsDestroyed) yield break;
        yield return obj;
        foreach (var child in obj.Transform.Children)
            foreach (var o in ActiveIn(child.SceneObject))
                yield return o;
    }

    // ---- quitting and shutdown

    /// Asks the game to end after this frame: quit hooks run and the settings are flushed.
    public void Quit() => QuitRequested = true;

    void RunQuitHooks()
    {
        if (_quitHooksRan) return;
        _quitHooksRan = true;
        _snapshot.Clear();
        _snapshot.AddRange(_components);
        foreach (var c in _snapshot)
        {
            if (c.IsDestroyed || !c.Created) continue;
            try { c.RunOnApplicationQuit(); }
            catch (Exception e) { ReportHookFault(c, "OnApplicationQuit", e); }
        }
        Settings.Flush();
        HasQuit = true;
    }

    /// Runs the quit hooks (if the game did not quit by itself), ends every object and closes the log.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            RunQuitHooks();
            var everything = new List<SceneObject>();
            foreach (var scene in LoadedScenes) everything.AddRange(scene.Roots);
            EndObjects(everything);
            foreach (var m in _modules)
                if (m is IDisposable d) d.Dispose();
        }
        finally
        {
            Log.Dispose();
        }
    }
}
