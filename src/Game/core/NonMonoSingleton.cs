namespace Tovasko.Game.Core;

/// A plain shared object made on first use; it lives outside the scenes for the whole run.
public abstract class NonMonoSingleton<T> where T : class, new()
{
    static T? _Instance;

    public static T Instance => _Instance ??= new T();
}
