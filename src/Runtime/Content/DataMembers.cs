using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovasko.Runtime.Content;

/// A field or settable property that content may write.
public sealed class DataMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// The members content may write on a type, by exact name: every instance field, public or
/// private, of the type and its bases (below `Component`), and properties with a setter.
/// A component's `Enabled` switch is writable too.
public static class DataMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> Cache = new();

    public static IReadOnlyDictionary<string, DataMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    static Dictionary<string, DataMember> Build(Type type)
    {
        var map = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                // Compiler-made backing fields are reached through their properties.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<')) continue;
                map.TryAdd(f.Name, new DataMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null) continue;
                map.TryAdd(p.Name, new DataMember(p));
            }
        }
        if (typeof(Component).IsAssignableFrom(type))
            map.TryAdd(nameof(Component.Enabled), new DataMember(typeof(Component).GetProperty(nameof(Component.Enabled))!));
        return map;
    }
}
