using System.Collections.Concurrent;
using System.Reflection;

namespace Tovasko.Runtime;

/// Which per-frame and per-step hooks a component type overrides, so the engine calls only those.
internal readonly record struct HookTable(bool Update, bool PhysicsUpdate)
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable Of(Component c) => Cache.GetOrAdd(c.GetType(), Build);

    static HookTable Build(Type type) => new(Overrides(type, "Update"), Overrides(type, "PhysicsUpdate"));

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
