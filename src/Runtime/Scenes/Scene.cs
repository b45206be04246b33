namespace Tovasko.Runtime;

/// A loaded scene: its root objects in hierarchy order. The engine keeps one scene of objects
/// that survive loads ahead of the scene loaded from the build list.
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];
    readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// Index in the build list; −1 for the scene of surviving objects.
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (_rootSet.Add(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!_rootSet.Remove(obj)) return;
        // From the end: what goes is most often what came last.
        _roots.RemoveAt(_roots.LastIndexOf(obj));
    }

    /// Removes many roots in one pass over the list.
    internal void RemoveRoots(IEnumerable<SceneObject> objs)
    {
        var gone = 0;
        foreach (var o in objs)
            if (_rootSet.Remove(o)) gone++;
        if (gone > 0) _roots.RemoveAll(o => !_rootSet.Contains(o));
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_rootSet.Contains(obj) || !_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// Every object of the scene, roots in order, each depth first.
    public IEnumerable<SceneObject> AllObjects()
    {
        for (var i = 0; i < _roots.Count; i++)
            foreach (var o in _roots[i].SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => $"{BuildIndex} {Name}";
}
