/*
 * Copies a tree in two passes that share one map from each original to its copy. CopyTree first
 * builds the objects, transforms and components and fills the map; only then does CopyFields fill
 * the components, so a reference to a sibling or a later child already finds its copy. Remap
 * decides for each value whether to swap, copy or share it. The cloned hooks run last.
 */
using System.Collections;
using System.Reflection;

namespace Tovasko.Runtime;

/// Deep copies of object trees. Objects, transforms and components that the original tree
/// references among themselves are remapped to their copies; references that point outside
/// the tree (assets, other scene objects) are kept. Arrays and lists are copied; plain data
/// classes are copied only when they implement `IDeepCloned`; fields marked `[NotCloned]` start
/// at their default.
public static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original)
    {
        // Keys compare by identity, so two distinct data objects that count as equal still get a
        // copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        // A snapshot: deep-copied data classes join the map while the fields are copied.
        foreach (var (from, to) in map.ToArray())
            if (from is Component source) CopyFields(source, (Component)to, map);
        // Runs after every field is filled, so a hook can read other components of the copy;
        // inactive objects are included.
        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o.Components)
                c.RunOnCloned();
        return copy;
    }

    static SceneObject CopyTree(SceneObject original, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf) copy.SetActive(false);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var t = original.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        // SetParent would recompute the local values to hold the world position; the quiet form
        // keeps those just copied.
        if (parent is not null) copy.Transform.SetParentQuietly(parent.Transform);
        foreach (var c in original.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps pointing
            // at the original.
            if (c.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            made.Enabled = c.Enabled;
            copy.AddComponent(made);
            map[c] = made;
        }
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, copy, map);
        return copy;
    }

    static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var f in MemberLookup.StoredFields(source.GetType()))
        {
            // The skipped field keeps whatever the parameterless constructor gave it.
            if (f.IsDefined(typeof(NotClonedAttribute))) continue;
            f.SetValue(target, Remap(f.GetValue(source), map));
        }
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or Delegate:
                return value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                    return copy;
                }
            // Only List<T> itself matches; a dictionary or a class derived from List<T> falls to
            // the default case and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            case IDeepCloned:
                {
                    if (map.TryGetValue(value, out var done)) return done;
                    var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
                    // Registered before its fields are copied, so a cycle ends: if A holds B and B
                    // holds A, the inner lookup returns A's unfinished copy.
                    map[value] = copy;
                    CopyFields(value, copy, map);
                    return copy;
                }
            default:
                return value;
        }
    }
}
