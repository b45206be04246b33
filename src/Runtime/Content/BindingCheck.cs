using System.Collections;
using Tovasko.Runtime.Animation;

namespace Tovasko.Runtime.Content;

/// Button bindings written in content name a target object and a method on it; a method that
/// no component of the target has is a content fault. Bindings are found by shape: entries of a
/// component's lists that carry a `Target` object and a `Method` name (and maybe an `Argument`).
public static class BindingCheck
{
    public static IEnumerable<(string Member, int Index, string Message)> Check(Component component)
    {
        foreach (var member in DataMembers.Of(component.GetType()).Values)
        {
            if (!typeof(IEnumerable).IsAssignableFrom(member.Type) || member.Type == typeof(string)) continue;
            if (member.Get(component) is not IEnumerable items) continue;
            var index = 0;
            foreach (var item in items)
            {
                var i = index++;
                if (item is null || item is Component or SceneObject) continue;
                var fields = DataMembers.Of(item.GetType());
                if (!fields.TryGetValue("Target", out var target) || target.Type != typeof(SceneObject)) continue;
                if (!fields.TryGetValue("Method", out var method) || method.Type != typeof(string)) continue;
                var argument = fields.TryGetValue("Argument", out var arg) ? arg.Get(item) : null;
                var name = method.Get(item) as string;
                var where = $"{component.GetType().Name}.{member.Name}[{i}]";
                if (target.Get(item) is not SceneObject obj)
                {
                    yield return (member.Name, i, $"{where}: the binding has no target object");
                    continue;
                }
                if (string.IsNullOrEmpty(name))
                {
                    yield return (member.Name, i, $"{where}: the binding names no method");
                    continue;
                }
                if (!MethodCall.AnyComponentHas(obj, name, argument))
                    yield return (member.Name, i, $"{where}: no component of '{obj.Name}' has a method '{name}'{(argument is null ? "" : $" taking {argument.GetType().Name}")}" +
                                 NearestName.Hint(name, obj.Components.SelectMany(c => MethodCall.MethodNames(c.GetType()))));
            }
        }
    }
}
