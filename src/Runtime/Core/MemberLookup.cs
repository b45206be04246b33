using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovasko.Runtime;

/// The one place where members are found by name: methods that animation events, value tweens,
/// buttons and delayed calls call, fields and properties that content writes, and the fields a
/// template copy takes over. The rules:
///
/// - Instance members only; a static member is never found.
/// - The type's own members come first, then its bases'. Down to `Component` (and for plain data
///   classes down to `object`) members of every visibility count, so content may name private
///   fields and methods by their exact names. The runtime's own bases (`Component`,
///   `SceneObject`, `object`, `ValueType`) offer their public members only, so data never reaches
///   the engine's bookkeeping.
/// - Methods: not generic, not property or event accessors; the return value is ignored. With no
///   argument, a method taking no parameters. With an argument, a method taking one parameter it
///   fits: the argument's own type or a base of it, an int for a float or double, a float for a
///   double, an object for a `Transform` or for a component type found on that object. An exact
///   fit beats a converted one; otherwise the first found wins. A method taking nothing does not
///   take an argument.
/// - Data members: fields that are not made by the compiler, and properties with a setter and no
///   index. A name hides the same name further down.
/// - Stored fields (what a copy takes over): every field, compiler-made ones included.
/// - Every answer is cached per type (and name and argument type), safe from any thread.
/// - A name that is not found reads `no method 'Name' taking one int` in every message.
public static class MemberLookup
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo[]> MethodCache = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> DataCache = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly ConcurrentDictionary<Type, string[]> NameCache = new();

    /// The method `name` of `type` that takes `argument` (null: one taking nothing), or null.
    public static MethodInfo? Method(Type type, string name, object? argument)
    {
        foreach (var m in Candidates(type, name, argument?.GetType()))
            if (argument is null || TryConvert(argument, m.GetParameters()[0].ParameterType, out _)) return m;
        return null;
    }

    /// The method `name` of `type` whose one parameter takes a `parameter` (null: one taking
    /// nothing), or null; for hooks, whose argument is known by type before any call.
    public static MethodInfo? MethodTaking(Type type, string name, Type? parameter)
    {
        foreach (var m in Candidates(type, name, parameter))
            if (parameter is null || m.GetParameters()[0].ParameterType.IsAssignableFrom(parameter)) return m;
        return null;
    }

    /// The values to call `method` (found by `Method`) with for `argument`; false when the
    /// argument no longer fits (an object that has lost the component the method takes).
    public static bool TryArguments(MethodInfo method, object? argument, out object?[] arguments)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            arguments = [];
            return true;
        }
        arguments = new object?[1];
        return argument is not null && TryConvert(argument, ps[0].ParameterType, out arguments[0]);
    }

    /// The members content may write on a type, by exact name.
    public static IReadOnlyDictionary<string, DataMember> DataMembers(Type type) => DataCache.GetOrAdd(type, static type =>
    {
        var map = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
                if (Reachable(t, f.IsPublic) && !IsCompilerMade(f)) map.TryAdd(f.Name, new DataMember(f));
            foreach (var p in t.GetProperties(Declared))
                if (p.SetMethod is { } set && Reachable(t, set.IsPublic) && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, new DataMember(p));
        }
        return map;
    });

    /// Every field an object of the type holds, for copying it.
    public static IReadOnlyList<FieldInfo> StoredFields(Type type) => FieldCache.GetOrAdd(type, static type =>
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
                if (Reachable(t, f.IsPublic)) list.Add(f);
        return [.. list];
    });

    /// Names of the methods content may call on a type, for "did you mean".
    public static IReadOnlyList<string> MethodNames(Type type) => NameCache.GetOrAdd(type, static type =>
    {
        var names = new List<string>();
        foreach (var m in Methods(type))
            if (m.GetParameters().Length <= 1 && !names.Contains(m.Name)) names.Add(m.Name);
        return [.. names];
    });

    /// `no method 'Name' taking no argument` / `taking one int`.
    public static string Missing(string name, object? argument) =>
        $"no method '{name}' {(argument is null ? "taking no argument" : $"taking one {KindOf(argument)}")}";

    /// `Missing`, on which object, with the components that were asked.
    public static string MissingOn(SceneObject target, string name, object? argument)
    {
        var names = new List<string>();
        foreach (var c in target.Components)
            if (!c.IsDestroyed) names.Add(c.GetType().Name);
        return $"{Missing(name, argument)} on '{target.Name}' (components: {(names.Count == 0 ? "none" : string.Join(", ", names))})";
    }

    /// How messages name an argument's type.
    public static string KindOf(object argument) => argument switch
    {
        int => "int",
        float => "float",
        double => "double",
        string => "string",
        bool => "bool",
        SceneObject or Component => "object",
        _ => argument.GetType().Name,
    };

    static MethodInfo[] Candidates(Type type, string name, Type? argumentType) =>
        MethodCache.GetOrAdd((type, name, argumentType), static key =>
        {
            var (type, name, arg) = key;
            var exact = new List<MethodInfo>();
            var converted = new List<MethodInfo>();
            foreach (var m in Methods(type))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (arg is null)
                {
                    if (ps.Length == 0) exact.Add(m);
                }
                else if (ps.Length == 1)
                {
                    var p = ps[0].ParameterType;
                    if (p.IsAssignableFrom(arg)) exact.Add(m);
                    else if (Converts(arg, p)) converted.Add(m);
                }
            }
            return [.. exact, .. converted];
        });

    static IEnumerable<MethodInfo> Methods(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Declared))
                if (Reachable(t, m.IsPublic) && !m.IsSpecialName && !m.IsGenericMethodDefinition)
                    yield return m;
    }

    // The runtime's own bases keep their internals to themselves.
    static bool Reachable(Type declaring, bool isPublic) =>
        isPublic || !(declaring == typeof(Component) || declaring == typeof(SceneObject) || declaring == typeof(object) || declaring == typeof(ValueType));

    static bool IsCompilerMade(FieldInfo f) => f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<');

    static bool Converts(Type argument, Type parameter) =>
        (argument == typeof(int) && (parameter == typeof(float) || parameter == typeof(double))) ||
        (argument == typeof(float) && parameter == typeof(double)) ||
        (typeof(SceneObject).IsAssignableFrom(argument) && (parameter == typeof(Transform) || typeof(Component).IsAssignableFrom(parameter)));

    static bool TryConvert(object argument, Type to, out object? value)
    {
        switch (argument)
        {
            case object when to.IsInstanceOfType(argument):
                value = argument;
                return true;
            case int i when to == typeof(float):
                value = (float)i;
                return true;
            case int i when to == typeof(double):
                value = (double)i;
                return true;
            case float f when to == typeof(double):
                value = (double)f;
                return true;
            case SceneObject o when to == typeof(Transform):
                value = o.Transform;
                return true;
            case SceneObject o when typeof(Component).IsAssignableFrom(to):
                value = o.GetComponent(to);
                return value is not null;
            default:
                value = null;
                return false;
        }
    }
}
