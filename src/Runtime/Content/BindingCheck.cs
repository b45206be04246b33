using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Content;

/// Button bindings written in content name a target object and a method on it; one that cannot
/// run (no target, no such method, an argument the method does not take) is a content fault.
/// The rules are the button's own, so the check and the click agree.
public static class BindingCheck
{
    public static IEnumerable<(string Member, int Index, string Message)> Check(Component component)
    {
        if (component is not Button button) yield break;
        for (var i = 0; i < button.Bindings.Count; i++)
            if (button.Bindings[i].Validate() is { } problem)
                yield return (nameof(Button.Bindings), i, $"Button.Bindings[{i}]: {problem}");
    }
}
