/*
 * Writes a scene file of n entries for each size, then takes it through build, spawn, one frame
 * and unload on a fresh headless engine. One stopwatch runs through the phases, and `Lap` closes
 * one and opens the next, so work added between two laps counts towards the later one. The files
 * and the engines' data directories live under one temporary directory that is deleted at the end.
 */
using System.Diagnostics;
using System.Text;
using Tovasko.App;
using Tovasko.Runtime;
using Tovasko.Runtime.Content;

// Loads generated scenes of growing size on the game's engine and prints each phase's time,
// so a phase that grows faster than the object count shows as a rising µs/object.
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [10_000, 20_000, 40_000, 80_000];
var data = Path.Combine(Path.GetTempPath(), "tovasko-load-bench", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
Console.WriteLine($"{"objects",8} {"parse ms",9} {"build ms",9} {"spawn ms",9} {"frame ms",9} {"unload ms",9} {"µs/object",9}");
foreach (var n in sizes)
{
    var file = Path.Combine(data, $"scene{n}.yaml");
    File.WriteAllText(file, SceneText(n));
    var engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = Path.Combine(data, "d" + n), Seed = 1 });
    engine.Log.ToConsole = false;

    var sw = Stopwatch.StartNew();
    // Parsing alone, for its own column: the result is dropped, its faults go to a separate list,
    // and `Build` below starts from the path again.
    YamlNodes.LoadFile(file, new ContentFaults());
    var parse = Lap(sw);
    var faults = new ContentFaults();
    var roots = SceneFile.Build(engine.Content!, file, faults);
    var build = Lap(sw);
    // Registering the scene is timed as part of spawn, together with the load of index 900 that
    // uses it.
    engine.Scenes.BuildList.Add(900, "Big", e => { foreach (var r in roots) e.Spawn(r); });
    engine.LoadFirstScene(new IndexOrName(900, null));
    var spawn = Lap(sw);
    engine.RunFrame(1 / 60f);
    var frame = Lap(sw);
    engine.Dispose();
    var unload = Lap(sw);

    // Parse time stays out of the total. 400 ms over 20 000 entries prints as 20.0 µs/object;
    // nested children are not counted in n.
    var total = build + spawn + frame + unload;
    Console.WriteLine($"{n,8} {parse,9:F0} {build,9:F0} {spawn,9:F0} {frame,9:F0} {unload,9:F0} {total * 1000 / n,9:F1}" +
                      (faults.All.Count > 0 ? $"  {faults.All.Count} faults, first: {faults.All[0]}" : ""));
}
Directory.Delete(data, recursive: true);

static double Lap(Stopwatch sw)
{
    var ms = sw.Elapsed.TotalMilliseconds;
    sw.Restart();
    return ms;
}

// A mix of what levels hold: colliders, sprites, children, template copies and references.
static string SceneText(int n)
{
    var s = new StringBuilder("objects:\n");
    for (var i = 0; i < n; i++)
    {
        // The kind repeats every eight entries: two colliders, two sprites, two parents with a
        // child, one template copy and one camera.
        if (i % 8 == 3)
        {
            s.Append($"  - template: pickups_mask\n    name: Obj{i}\n    position: [{i % 100}, {i / 100}]\n");
            continue;
        }
        s.Append($"  - name: Obj{i}\n    position: [{i % 100}, {i / 100}]\n");
        if (i % 8 is 0 or 4) s.Append("    components:\n      - BoxCollider: { Size: [1, 1] }\n");
        if (i % 8 is 1 or 5) s.Append("    components:\n      - SpriteRenderer: { }\n");
        if (i % 8 is 2 or 6) s.Append("    children:\n      - name: Child\n");
        // Five entries back has remainder 2, which is a parent, so the path exists: Obj7 follows
        // Obj2/Child.
        if (i % 8 == 7) s.Append($"    components:\n      - VirtualCamera: {{ Follow: Obj{i - 5}/Child, Priority: 1 }}\n");
    }
    return s.ToString();
}
