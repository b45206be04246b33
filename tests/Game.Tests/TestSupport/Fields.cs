using System.Reflection;

namespace Tovasko.Game.Tests.TestSupport;

/// Reads and writes a component's fields by name, private ones included, the way level data does.
public static class Fields
{
    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        Find(target.GetType(), name).SetValue(target, value);
        return target;
    }

    public static TValue Get<TValue>(this object target, string name) => (TValue)Find(target.GetType(), name).GetValue(target)!;

    static FieldInfo Find(Type type, string name) =>
        type.GetField(name, Any) ?? throw new MissingFieldException(type.Name, name);
}
