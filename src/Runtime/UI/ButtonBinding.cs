using System.Reflection;

namespace Tovasko.Runtime.UI;

public enum ButtonEvent
{
    Click,
    Press,
    Release,
}

/// One action a button runs from level data: on `Event`, call the public method `Method` on the
/// first component of `Target` that has one that fits (then on the object itself, so data can
/// call `SetActive`). With no `Argument` the method takes no parameters; with one it takes a
/// single parameter of the argument's type (int, float, string, bool or an object; an int also
/// fits a float, and an object fits a `Transform` or a component type, which is looked up on it).
public sealed class ButtonBinding : IDeepCloned
{
    public ButtonEvent Event;
    public SceneObject? Target;
    public string Method = "";
    public object? Argument;

    [NotCloned] object? _boundOn;
    [NotCloned] MethodInfo? _method;
    [NotCloned] object?[]? _args;
    [NotCloned] string? _boundName;
    [NotCloned] Type? _boundArgument;

    public ButtonBinding() { }

    public ButtonBinding(ButtonEvent ev, SceneObject? target, string method, object? argument = null)
    {
        Event = ev;
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// Null when the binding can run; otherwise what is wrong, in words for a content report.
    public string? Validate() => Validate(Target, Method, Argument);

    public static string? Validate(ButtonBinding binding) => binding.Validate();

    public static string? Validate(SceneObject? target, string? method, object? argument)
    {
        if (target is null) return $"button binding '{method}' has no target object";
        if (target.IsDestroyed) return $"button binding '{method}': target '{target.Name}' is destroyed";
        if (string.IsNullOrWhiteSpace(method)) return $"button binding on '{target.Name}' names no method";
        if (argument is not (null or int or float or string or bool or SceneObject or Component))
            return $"button binding '{method}': an argument of type {argument.GetType().Name} is not supported (int, float, string, bool or an object)";
        if (Resolve(target, method, argument, out _, out _)) return null;
        var names = new List<string>();
        foreach (var c in target.Components)
            if (!c.IsDestroyed) names.Add(c.GetType().Name);
        var wants = argument is null ? "taking no argument" : $"taking one {ArgumentKind(argument)}";
        return $"button binding: no public method '{method}' {wants} on '{target.Name}' (components: {(names.Count == 0 ? "none" : string.Join(", ", names))})";
    }

    static string ArgumentKind(object argument) => argument switch
    {
        int => "int",
        float => "float",
        string => "string",
        bool => "bool",
        _ => "object",
    };

    /// Runs the binding for `button`; a missing target or method is logged, a fault in the method
    /// is reported like a fault in a hook.
    internal void Invoke(Button button)
    {
        var engine = button.Engine;
        if (!Target.Alive())
        {
            engine.Log.Error($"Button '{button.Name}': the target of '{Method}' is {(Target is null ? "missing" : "destroyed")}.");
            return;
        }
        if (_method is null || !StillBound())
        {
            if (!Resolve(Target, Method, Argument, out _boundOn, out _method))
            {
                engine.Log.Error($"Button '{button.Name}': {Validate()}");
                return;
            }
            _args = _method!.GetParameters().Length == 0 ? [] : new object?[1];
            _boundName = Method;
            _boundArgument = Argument?.GetType();
        }
        var method = _method!;
        if (_args!.Length == 1)
        {
            if (!Convert(Argument, method.GetParameters()[0].ParameterType, out _args[0]))
            {
                engine.Log.Error($"Button '{button.Name}': {Validate()}");
                return;
            }
        }
        try
        {
            method.Invoke(_boundOn, _args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            var where = _boundOn as Component ?? button;
            engine.ReportHookFault(where, $"{Method} (from button '{button.Name}')", e.InnerException);
        }
    }

    // Data or code may retarget a binding between clicks.
    bool StillBound() => _boundName == Method && _boundArgument == Argument?.GetType() && _boundOn switch
    {
        Component c => !c.IsDestroyed && c.SceneObjectOrNull == Target,
        SceneObject o => o == Target,
        _ => false,
    };

    static bool Resolve(SceneObject target, string method, object? argument, out object? instance, out MethodInfo? found)
    {
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            if (Find(c.GetType(), method, argument, target) is { } m)
            {
                (instance, found) = (c, m);
                return true;
            }
        }
        if (Find(typeof(SceneObject), method, argument, target) is { } own)
        {
            (instance, found) = (target, own);
            return true;
        }
        (instance, found) = (null, null);
        return false;
    }

    static MethodInfo? Find(Type type, string name, object? argument, SceneObject target)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argument is null ? ps.Length == 0 : ps.Length == 1 && Convert(argument, ps[0].ParameterType, out _))
                return m;
        }
        return null;
    }

    static bool Convert(object? argument, Type to, out object? value)
    {
        value = argument;
        switch (argument)
        {
            case null:
                return false;
            case int i when to == typeof(float):
                value = (float)i;
                return true;
            case SceneObject o when to == typeof(Transform):
                value = o.Transform;
                return true;
            case SceneObject o when typeof(Component).IsAssignableFrom(to):
                value = o.GetComponent(to);
                return value is not null;
            default:
                return to.IsInstanceOfType(argument) && (to != typeof(object));
        }
    }

    public override string ToString() => $"{Event} → {Target?.Name}.{Method}({Argument})";
}
