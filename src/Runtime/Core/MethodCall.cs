using System.Reflection;

namespace Tovasko.Runtime;

/// Calling a method by name on the components of an object, with one optional argument; what
/// animation events and value tweens do. Which method answers is `MemberLookup`'s rule.
public static class MethodCall
{
    public static bool AnyComponentHas(SceneObject obj, string name, object? argument)
    {
        foreach (var c in obj.Components)
            if (MemberLookup.Method(c.GetType(), name, argument) is not null) return true;
        return false;
    }

    /// Calls the method on every component of the object that has it; false when none had it.
    /// A fault inside the method is the engine's to report.
    public static bool Send(SceneObject obj, string name, object? argument, string what)
    {
        var found = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = MemberLookup.Method(c.GetType(), name, argument);
            if (m is null || !MemberLookup.TryArguments(m, argument, out var args)) continue;
            found = true;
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
}
