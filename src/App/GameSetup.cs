using Tovasko.Runtime;

namespace Tovasko.App;

/// Builds the engine the game runs on: its build list, modules and content.
public static class GameSetup
{
    public static string DefaultContentDirectory()
    {
        // Next to the executable when published; in a source checkout, the repo's content/.
        var here = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TovaskoAdventure.sln")))
                return Path.Combine(dir.FullName, "content");
        return here;
    }

    public static Engine CreateEngine(AppOptions options)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            Seed = options.Seed,
            Headless = options.Headless,
            ContentDirectory = options.ContentDirectory ?? DefaultContentDirectory(),
        });
        engine.Scenes.BuildList = LoadBuildList(engine);
        return engine;
    }

    static BuildList LoadBuildList(Engine engine)
    {
        // Until scenes come from content files, scene 0 is an empty stage.
        var list = new BuildList();
        list.Add(0, "Entry", e => e.CreateObject("Stage"));
        list.Add(Showcase.BuildIndex, Showcase.Name, Showcase.Build);
        return list;
    }
}
