using System.Runtime.InteropServices;

namespace Tovasko.App;

/// Where the game keeps settings, options, the log and events for this user, by each
/// platform's own convention:
/// - Linux: `$XDG_DATA_HOME/TovaskoAdventure`, else `~/.local/share/TovaskoAdventure`;
/// - Windows: the roaming application data folder, `%APPDATA%\TovaskoAdventure`;
/// - macOS: `~/Library/Application Support/TovaskoAdventure`.
public static class DataFolder
{
    public const string Name = "TovaskoAdventure";

    public enum Platform { Linux, Windows, MacOS }

    public static string Default() => For(Current(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    public static Platform Current() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Platform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Platform.MacOS
        : Platform.Linux;

    /// The folder for a platform, from its environment, home and roaming folder; with no home
    /// at all (a bare service account) a folder under the temporary folder.
    public static string For(Platform platform, Func<string, string?> environment, string? home, string? roaming)
    {
        string? root = platform switch
        {
            Platform.Windows => Usable(roaming) ?? Usable(environment("APPDATA")),
            Platform.MacOS => Usable(home) is { } h ? Path.Combine(h, "Library", "Application Support") : null,
            _ => Usable(environment("XDG_DATA_HOME")) ?? (Usable(home) is { } h ? Path.Combine(h, ".local", "share") : null),
        };
        return Path.Combine(root ?? Path.Combine(Path.GetTempPath(), "tovasko-user"), Name);
    }

    // XDG asks that a relative path in the variable be ignored.
    static string? Usable(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;
}
