using System.Diagnostics.CodeAnalysis;

namespace Tovasko.Runtime;

/// Destroyed objects and components stay valid C# references, so "absent" is an explicit check:
/// `x.Alive()` is false for null and for anything destroyed. We chose this over overloading `==`
/// because an overloaded equality silently stops working through interfaces, `is null`, `?.` and
/// `??`. The trap the other way round: a plain `x != null` still sees a destroyed object as
/// present, so code that holds scene references tests them with `Alive()`.
public static class AliveExtensions
{
    public static bool Alive([NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };

    public static bool Alive([NotNullWhen(true)] this Component? component) => component is { IsDestroyed: false };

    public static bool Alive([NotNullWhen(true)] this Transform? transform) => transform is { SceneObject.IsDestroyed: false };
}
