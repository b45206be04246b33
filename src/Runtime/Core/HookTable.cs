using System.Collections.Concurrent;

namespace Tovasko.Runtime;

/// Which per-frame and per-step hooks a component type overrides, so the engine calls only those.
internal readonly record struct HookTable(bool Update, bool PhysicsUpdate)
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable Of(Component c) => Cache.GetOrAdd(c.GetType(), Build);

    static HookTable Build(Type type) => new(Overrides(type, "Update"), Overrides(type, "PhysicsUpdate"));

    // Component's own hooks are not public, so the lookup sees only a type's overrides.
    static bool Overrides(Type type, string name) => MemberLookup.Method(type, name, null) is not null;
}
