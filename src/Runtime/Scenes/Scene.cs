namespace Tovasko.Runtime;

/// A loaded scene: its root objects in hierarchy order. The engine keeps one scene of objects
/// that survive loads ahead of the scene loaded from the build list.
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];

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
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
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
