namespace Tovasko.Runtime.Content;

/// Object paths in content: `HUD/Hearts/Heart1` starts at a top-level object of the file (in a
/// template, its root); `./Body`, `.` and `../Arm` start at the object holding the field.
public sealed class ObjectPaths(IReadOnlyList<SceneObject> roots)
{
    // The first root of each name; roots are only ever appended while a file is built, so the
    // index catches up with the list instead of scanning it for every reference.
    readonly Dictionary<string, SceneObject> _firstByName = new(StringComparer.Ordinal);
    int _indexed;

    SceneObject? Root(string name)
    {
        for (; _indexed < roots.Count; _indexed++) _firstByName.TryAdd(roots[_indexed].Name, roots[_indexed]);
        if (_firstByName.TryGetValue(name, out var found) && found.Name == name) return found;
        // A root renamed after it was indexed: look the slow way.
        return found is null ? null : roots.FirstOrDefault(r => r.Name == name);
    }

    public SceneObject? Find(string path, SceneObject holder)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        SceneObject? current;
        var start = 0;
        if (parts[0] is "." or "..")
            current = holder;
        else
        {
            current = Root(parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && current is not null; i++)
        {
            current = parts[i] switch
            {
                "." => current,
                ".." => current.Transform.Parent?.SceneObject,
                var name => current.Transform.Find(name)?.SceneObject,
            };
        }
        return current;
    }

    /// Names the deepest part of the path that exists, so a typo is easy to find.
    public string Hint(string path, SceneObject holder)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var n = parts.Length - 1; n >= 1; n--)
        {
            var prefix = string.Join('/', parts[..n]);
            if (Find(prefix, holder) is { } found)
            {
                var children = found.Transform.Children.Select(c => c.SceneObject.Name);
                return NearestName.Find(parts[n], children) is { } near
                    ? $" ('{prefix}' has no child '{parts[n]}'; did you mean '{near}'?)"
                    : $" ('{prefix}' has no child '{parts[n]}')";
            }
        }
        if (parts.Length > 0 && parts[0] is not ("." or ".."))
            return NearestName.Hint(parts[0], roots.Select(r => r.Name));
        return "";
    }
}
