using System.Reflection;

namespace Tovasko.Runtime.Content;

/// Component classes by simple class name across the assemblies the game runs with (the runtime
/// and the game). A name found in two places is ambiguous and must be written in full.
public sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        Assemblies = assemblies.Distinct().ToList();
        foreach (var assembly in Assemblies)
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                if (!_byName.TryGetValue(type.Name, out var list)) _byName[type.Name] = list = [];
                if (!list.Contains(type)) list.Add(type);
                if (type.FullName is { } full) _byFullName[full] = type;
            }
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// The assemblies searched, in the order given.
    public IReadOnlyList<Assembly> Assemblies { get; }

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var exact)) return exact;
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return null;
        }
        problem = $"unknown component '{name}'{NearestName.Hint(name, _byName.Keys)}";
        return null;
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
