using System.Collections.Concurrent;
using System.Reflection;

namespace Tovasko.Runtime.Animation;

/// Calling a method by name on the components of an object, with one optional argument; what
/// animation events and data-bound buttons do. Methods may be public or private; a method that
/// takes the argument's type wins over one that takes nothing.
public static class MethodCall
{
    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type componentType, string name, Type? argumentType) =>
        Cache.GetOrAdd((componentType, name, argumentType), static key =>
        {
            var (type, name, arg) = key;
            MethodInfo? none = null;
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) none ??= m;
                    else if (ps.Length == 1 && arg is not null && Accepts(ps[0].ParameterType, arg)) return m;
                }
            return none;
        });

    static bool Accepts(Type parameter, Type argument) =>
        parameter.IsAssignableFrom(argument) || (parameter == typeof(float) && argument == typeof(int)) ||
        (parameter == typeof(double) && (argument == typeof(int) || argument == typeof(float)));

    public static bool AnyComponentHas(SceneObject obj, string name, object? argument)
    {
        foreach (var c in obj.Components)
            if (Find(c.GetType(), name, argument?.GetType()) is not null) return true;
        return false;
    }

    /// Names of the methods content may call on a component type, for "did you mean".
    public static IEnumerable<string> MethodNames(Type componentType)
    {
        for (var t = componentType; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && m.GetParameters().Length <= 1) yield return m.Name;
    }

    /// Calls the method on every component of the object that has it; false when none had it.
    /// A fault inside the method is the engine's to report.
    public static bool Send(SceneObject obj, string name, object? argument, string what)
    {
        var found = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), name, argument?.GetType());
            if (m is null) continue;
            found = true;
            var ps = m.GetParameters();
            object?[] args = ps.Length == 0 ? [] : [Convert(argument, ps[0].ParameterType)];
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                if (obj.Engine is { } engine) engine.ReportHookFault(c, what, inner);
                else throw;
            }
        }
        return found;
    }

    static object? Convert(object? value, Type to) =>
        value is null || to.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
}
