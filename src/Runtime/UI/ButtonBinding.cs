using System.Reflection;

namespace Tovasko.Runtime.UI;

public enum ButtonEvent
{
    Click,
    Press,
    Release,
}

/// One action a button runs from level data: on `Event`, call the method `Method` on the first
/// component of `Target` that has one that fits (then on the object itself, so data can call
/// `SetActive`). The argument is an int, float, string, bool or an object; which method fits it
/// is `MemberLookup`'s rule, the same as for animation events.
public sealed class ButtonBinding : IDeepCloned
{
    public ButtonEvent Event;
    public SceneObject? Target;
    public string Method = "";
    public object? Argument;

    [NotCloned] object? _boundOn;
    [NotCloned] MethodInfo? _method;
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
        return Resolve(target, method, argument, out _, out _) ? null : "button binding: " + MemberLookup.MissingOn(target, method, argument);
    }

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
            _boundName = Method;
            _boundArgument = Argument?.GetType();
        }
        var method = _method!;
        if (!MemberLookup.TryArguments(method, Argument, out var args))
        {
            engine.Log.Error($"Button '{button.Name}': {Validate()}");
            return;
        }
        try
        {
            method.Invoke(_boundOn, args);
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
            if (MemberLookup.Method(c.GetType(), method, argument) is { } m)
            {
                (instance, found) = (c, m);
                return true;
            }
        }
        if (MemberLookup.Method(typeof(SceneObject), method, argument) is { } own)
        {
            (instance, found) = (target, own);
            return true;
        }
        (instance, found) = (null, null);
        return false;
    }

    public override string ToString() => $"{Event} → {Target?.Name}.{Method}({Argument})";
}
