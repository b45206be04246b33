using System.Collections;
using System.Numerics;

namespace Tovasko.Runtime;

/// Base of every behaviour. The engine calls the hooks in this order, and nowhere else decides it:
///   OnCreate   once, when the object is first active in a scene (for a loaded scene: every
///              object's OnCreate and OnEnable run before any Start of that scene);
///   OnEnable   each time the component becomes enabled on an active object;
///   Start      once, in the frame after it was first enabled, before its first Update;
///   PhysicsUpdate  every fixed step (0.02 s of game time) while enabled, before the physics step;
///   Update     every frame while enabled and active;
///   OnDisable  when it is disabled, its object deactivated, or before it is destroyed;
///   OnDestroy  at the end of the frame in which it (or its object) was destroyed;
///   OnApplicationQuit  when the game quits.
/// Contact hooks run even while the component is disabled, never on inactive objects.
/// Routines started here end when this component is destroyed or its object deactivated;
/// disabling the component does not end them. Delayed calls end only with the component.
public abstract partial class Component
{
    SceneObject? _object;
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnableHooked;
    // The contact hooks its type overrides, set when it is attached.
    internal Physics.ContactHooks ContactHooks;

    /// Set at the end of the frame that destroyed it; see `Alive()`.
    public bool IsDestroyed { get; internal set; }

    /// Destroy was asked for this frame.
    public bool IsDestroying { get; internal set; }

    internal SceneObject? SceneObjectOrNull => _object;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// The engine of this component's object; one not in a world (a template, a detached copy) has none.
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene.");
    protected GameTime Time => Engine.Time;
    protected GameLog Log => Engine.Log;
    protected SettingsStore Settings => Engine.Settings;
    protected SceneLoader Scenes => Engine.Scenes;
    protected Random Random => Engine.Random;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Engine?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _object is { ActiveInHierarchy: true };

    internal void Attach(SceneObject obj) => _object = obj;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void PhysicsUpdate() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// Called on the copy right after a template was cloned, before its hooks; lets a component
    /// rebuild private state that a field copy cannot carry (caches, native handles).
    protected virtual void OnCloned() { }

    // The engine's way in: hooks stay protected so every override reads `protected override`.
    internal void RunOnCreate() => OnCreate();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunPhysicsUpdate() => PhysicsUpdate();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnCloned() => OnCloned();

    // Lookups on this object and around it.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // Lookups across the loaded scenes.
    protected T? FindFirst<T>() where T : class => Engine.FindFirst<T>();
    protected List<T> FindAll<T>() where T : class => Engine.FindAll<T>();
    protected SceneObject? FindByName(string name) => Engine.FindByName(name);
    protected SceneObject? FindByTag(string tag) => Engine.FindByTag(tag);
    protected List<SceneObject> FindAllByTag(string tag) => Engine.FindAllByTag(tag);

    // Creation and destruction.
    protected SceneObject Instantiate(SceneObject template, Transform? parent = null) => Engine.Instantiate(template, parent);
    protected SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);
    protected void Destroy(SceneObject obj) => Engine.Destroy(obj);
    protected void Destroy(Component component) => Engine.Destroy(component);
    protected void Destroy(SceneObject obj, float delaySeconds) => Engine.Destroy(obj, delaySeconds);

    // Waiting routines owned by this component.
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // Delayed calls of this component's own methods, by name, in game time.
    public void CallLater(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, 0);
    public void CallRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, intervalSeconds);
    public void CancelCall(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public void CancelAllCalls() => Engine.DelayedCalls.CancelAll(this);
    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);
    public bool IsCallPending() => Engine.DelayedCalls.IsPending(this, null);

    /// From any thread: runs `work` on the main loop with this frame's (or the next frame's)
    /// delayed calls, enabled or not; dropped once this component is destroyed.
    public void RunOnMainLoop(Action work) => Engine.DelayedCalls.Post(this, work);

    public override string ToString() => $"{GetType().Name} on '{_object?.Name}'";
}
