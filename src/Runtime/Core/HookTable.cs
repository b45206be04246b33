using System.Collections.Concurrent;
using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime;

/// Which per-frame, per-step and contact hooks a component type overrides, so the engine calls
/// only those.
internal readonly record struct HookTable(bool Update, bool PhysicsUpdate, ContactHooks Contacts)
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable Of(Component c) => Cache.GetOrAdd(c.GetType(), Build);

    static HookTable Build(Type type) => new(Overrides(type, "Update"), Overrides(type, "PhysicsUpdate"), ContactHooksOf(type));

    // Component's own hooks are not public, so the lookup sees only a type's overrides.
    static bool Overrides(Type type, string name, Type? parameter = null) => MemberLookup.MethodTaking(type, name, parameter) is not null;

    static ContactHooks ContactHooksOf(Type type)
    {
        var hooks = ContactHooks.None;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) hooks |= ContactHooks.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) hooks |= ContactHooks.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) hooks |= ContactHooks.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) hooks |= ContactHooks.CollisionEnter;
        if (Overrides(type, "OnCollisionStay", typeof(Collision))) hooks |= ContactHooks.CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) hooks |= ContactHooks.CollisionExit;
        return hooks;
    }
}
