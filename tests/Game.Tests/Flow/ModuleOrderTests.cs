using Tovasko.App;
using Tovasko.Game.Core;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Flow;

/// The engine's modules run in one order whichever scene a run starts in: the splash, a
/// level, the match-three board and the paged menu each touch their subsystems in another
/// order first.
public sealed class ModuleOrderTests
{
    static List<string> RuntimeModulesAfterStartingIn(int scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovasko-module-order-tests", Guid.NewGuid().ToString("N"));
        var engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = data, Seed = 1 });
        GameAnalytics.Service = null!;
        try
        {
            engine.Log.ToConsole = false;
            engine.LoadFirstScene(new IndexOrName(scene, null));
            for (var i = 0; i < 120 && !engine.HasQuit; i++) engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
            return [.. engine.Modules.Select(m => m.GetType().Name)];
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_modules_run_in_the_same_order_whichever_scene_a_run_starts_in()
    {
        using var fresh = new Engine(new EngineOptions { LogToConsole = false });
        // The runtime's in their written order, then the game's own.
        GameModules.AddTo(fresh);
        var written = fresh.Modules.Select(m => m.GetType().Name).ToList();

        foreach (var scene in new[] { 0, 2, 20, 21 })
            Assert.Equal(written, RuntimeModulesAfterStartingIn(scene));
    }
}
