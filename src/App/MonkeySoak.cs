using Tovasko.Runtime;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// Random input on every scene of the build list, each on a fresh engine as the game builds it,
/// for a number of frames per seed; the engine follows whatever the scene loads. One watch sums
/// up the whole soak. CI runs a short one, bench/ the long one.
public static class MonkeySoak
{
    /// `progress` hears one line per run (scene, seed and what it ran into).
    public static MonkeyWatch Run(IReadOnlyList<int> seeds, int framesEach, Action<string>? progress = null, IReadOnlyList<int>? scenes = null)
    {
        var watch = new MonkeyWatch();
        var root = Directory.CreateTempSubdirectory("tovasko-soak-").FullName;
        try
        {
            scenes ??= SceneIndices();
            foreach (var index in scenes)
                foreach (var seed in seeds)
                    RunOne(watch, index, seed, framesEach, Path.Combine(root, $"{index}-{seed}"), progress);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return watch;
    }

    public static IReadOnlyList<int> SceneIndices()
    {
        using var engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = Directory.CreateTempSubdirectory("tovasko-soak-list-").FullName });
        var list = engine.Scenes.BuildList.Entries.Select(e => e.Index).ToList();
        var dir = engine.Options.DataDirectory!;
        engine.Dispose();
        Directory.Delete(dir, recursive: true);
        return list;
    }

    static void RunOne(MonkeyWatch watch, int index, int seed, int frames, string data, Action<string>? progress)
    {
        var (exceptions, errors, loads, deaths, played) = (watch.Exceptions, watch.ErrorLines, watch.SceneLoads, watch.Deaths, watch.Frames);
        var monkey = new Monkey(seed * 1000 + index);
        var starts = 0;
        // A click on a quit button ends the game; the player starts it again, on the same data.
        while (watch.Frames - played < frames && PlayUntilQuit(watch, monkey, index, seed, frames - (int)(watch.Frames - played), data)) starts++;
        watch.SampleHeap();
        progress?.Invoke($"scene {index} seed {seed}: {watch.Frames - played} frames, {watch.Exceptions - exceptions} exceptions, " +
                         $"{watch.ErrorLines - errors} error lines, {watch.SceneLoads - loads} loads, {watch.Deaths - deaths} deaths, {starts} restarts after a quit");
    }

    /// True when the game quit by itself and may be started again.
    static bool PlayUntilQuit(MonkeyWatch watch, Monkey monkey, int index, int seed, int frames, string data)
    {
        using var engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = data, Seed = seed });
        engine.Log.ToConsole = false;
        engine.Input.AddSource(monkey);
        watch.Watch(engine);
        try
        {
            engine.LoadFirstScene(new IndexOrName(index, null));
            for (var f = 0; f < frames && !engine.HasQuit; f++)
            {
                engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
                watch.OnFrame(engine);
            }
            return engine.HasQuit;
        }
        catch (Exception e)
        {
            watch.OnEscaped(e);
            return false;
        }
        finally
        {
            watch.Unwatch();
        }
    }
}
