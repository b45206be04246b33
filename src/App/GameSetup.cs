using System.Collections.Concurrent;
using System.Reflection;
using Tovasko.Runtime;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Content;

namespace Tovasko.App;

/// Builds the engine the game runs on: its build list, modules and content.
public static class GameSetup
{
    public static string DefaultContentDirectory()
    {
        // Next to the executable when published; in a source checkout, the repo's content/.
        var here = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(here)) return here;
        return RepositoryRoot() is { } repo ? Path.Combine(repo, "content") : here;
    }

    /// The source checkout the running build came from (the folder holding the solution), or
    /// null when the game runs from a release.
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TovaskoAdventure.sln"))) return dir.FullName;
        return null;
    }

    public static Engine CreateEngine(AppOptions options) => CreateEngine(options, out _);

    /// The engine, and the faults of its build list and layers (a start with them would play an
    /// empty or broken game, so the app refuses to start).
    public static Engine CreateEngine(AppOptions options, out IReadOnlyList<ContentFault> faults)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            // Always a known seed, so that a recording can name it.
            Seed = options.Seed ?? Random.Shared.Next(),
            Headless = options.Headless,
            ContentDirectory = options.ContentDirectory ?? DefaultContentDirectory(),
        });
        // The game's context first: its static entry points (singletons, helpers) reach this
        // engine on its thread from here on.
        Game.Core.GameModules.AddTo(engine);
        engine.Scenes.BuildList = LoadBuildList(engine, out faults);
        RunReport.PlayerProbe ??= Game.Player.PlayerController.Probe;
        RunReport.LevelTimeProbe ??= e => Game.Core.LevelClock.Find(e) is { Level: >= 0 } clock
            ? new RunReport.LevelTimeReport(clock.Level, Math.Round(clock.Elapsed, 4), Game.Core.Timer.Format((float)clock.Elapsed), clock.Deaths, clock.Running)
            : null;
        Game.Core.StoredRanges.Apply(engine.Settings, engine.Log);
        if (options.WarmUp && faults.Count == 0 && engine.Content is { } content)
            engine.AddModule(ContentWarmup.Start(content, engine.Scenes.BuildList, afterFirstFrame: true));
        return engine;
    }

    static BuildList LoadBuildList(Engine engine, out IReadOnlyList<ContentFault> loadFaults)
    {
        engine.Content = SharedContent(engine.Options.ContentDirectory ?? DefaultContentDirectory());
        return BuildListOf(engine, engine.Content, out loadFaults);
    }

    /// The build list of a content folder, its layers put to use; faults are logged.
    public static BuildList BuildListOf(Engine engine, ContentFolder content, out IReadOnlyList<ContentFault> loadFaults)
    {
        // Scenes come from content/build.yaml; scenes written in code take indices it leaves free.
        var faults = new ContentFaults();
        var list = BuildListFile.Load(content, faults);
        content.Layers.UseIn(engine);
        faults.AddRange(content.LayerFaults.All);
        foreach (var f in faults.All) engine.Log.Error(f.ToString());
        loadFaults = faults.All;
        if (list.Find(0) is null) list.Add(0, "Entry", e => e.CreateObject("Stage"));
        if (list.Find(Showcase.BuildIndex) is null) list.Add(Showcase.BuildIndex, Showcase.Name, Showcase.Build);
        return list;
    }

    /// A content folder whose scenes may use the components of the runtime and of the game,
    /// read afresh.
    public static ContentFolder OpenContent(string directory) => new(directory, ComponentAssemblies());

    // The parsed files and loaded assets of each content folder, shared by the engines of the
    // process (tests make hundreds on the shipped content): a fresh engine reads nothing again.
    // Templates and controllers stay each engine's own.
    static readonly ConcurrentDictionary<string, (AssetLibrary Assets, YamlFileCache Files)> Shared = new(StringComparer.Ordinal);

    static ContentFolder SharedContent(string directory)
    {
        var (assets, files) = Shared.GetOrAdd(directory, d => (new AssetLibrary(d), new YamlFileCache(d)));
        return new ContentFolder(directory, ComponentAssemblies(), assets, files);
    }

    /// After a content reload: engines made later read the folder afresh.
    public static void ForgetShared(string directory) => Shared.TryRemove(directory, out _);

    static IEnumerable<Assembly> ComponentAssemblies() =>
        [typeof(Component).Assembly, typeof(Game.Player.PlayerController).Assembly];
}
