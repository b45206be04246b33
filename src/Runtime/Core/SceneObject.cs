namespace Tovasko.Runtime;

/// A named thing in a scene: a transform, a tag, a layer, an active flag and its components.
/// An object made with `new SceneObject(...)` is detached (a template): its components get no
/// hooks until the engine spawns a copy of it or the tree itself into a scene.
public sealed class SceneObject
{
    readonly List<Component> _components = [];
    bool _activeSelf = true;
    int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// The engine that runs this object; null while it is a detached template.
    public Engine? Engine { get; internal set; }
    public Scene? Scene { get; internal set; }

    /// Set once the end of the frame has removed it; see `Alive()`.
    public bool IsDestroyed { get; internal set; }

    /// Destroy was asked for this frame: it gets no more start, frame or step hooks.
    public bool IsDestroying { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Transform.MarkPhysicsChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    /// The contact hooks its components override, so contacts that nobody here hears cost nothing.
    internal Physics.ContactHooks ContactHooks { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Engine?.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// Attaches a component made elsewhere (the loader builds them before setting fields).
    public Component AddComponent(Component component)
    {
        if (component.SceneObjectOrNull is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObjectOrNull.Name}'.");
        component.Attach(this);
        _components.Add(component);
        component.ContactHooks = HookTable.Of(component).Contacts;
        ContactHooks |= component.ContactHooks;
        Engine?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        var hooks = Physics.ContactHooks.None;
        foreach (var c in _components) hooks |= c.ContactHooks;
        ContactHooks = hooks;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// Depth first, this object first; inactive objects are skipped unless asked for.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// This object first, then up the parents.
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// This object and every descendant, depth first.
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children)
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is not null && parent.Engine != Engine)
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different worlds; spawn templates with Engine.Instantiate.");
        if (parent is null) Scene?.AddRoot(this);
        else
        {
            Scene?.RemoveRoot(this);
            if (parent.Scene != Scene)
                foreach (var o in SelfAndDescendants()) o.Scene = parent.Scene;
        }
        Engine?.RefreshActivation(this);
    }

    public override string ToString() => Name;
}
