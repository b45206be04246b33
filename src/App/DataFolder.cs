namespace Tovasko.App;

public static class DataFolder
{
    /// The user's data folder for the game, e.g. ~/.local/share/TovaskoAdventure on Linux.
    public static string Default()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "tovasko-user");
        return Path.Combine(root, "TovaskoAdventure");
    }
}
