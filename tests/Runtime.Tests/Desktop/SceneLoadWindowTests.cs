using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Tests.Desktop;

/// A scene load in a real window: the frame that asks for it still shows the old scene, and the
/// new one is first drawn after its start hooks (a level's HUD and player are hidden by them
/// until its title card has gone, so drawn any earlier they would flash for a frame).
public sealed class SceneLoadWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-load-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // tests/scripts/level1-from-entry.txt clicks level 1's tile at frame 330; the level loads at
    // the end of that frame.
    const int LoadFrame = 330;

    Texture Shot(int frame)
    {
        var shot = Path.Combine(_dir, $"frame{frame}.png");
        var script = Path.Combine(Content.ContentFixture.RepoRoot(), "tests", "scripts", "level1-from-entry.txt");
        var (code, output) = WindowRun.Game(["--frames", (frame + 1).ToString(), "--fps", "0", "--input", script, "--seed", "1",
            "--screenshot", $"{shot}@{frame}", "--data-dir", Path.Combine(_dir, $"data{frame}")]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        return Screenshot.Read(shot);
    }

    [WindowFact]
    public void The_frame_that_loads_a_level_shows_the_level_selection_it_was_asked_from()
    {
        var before = Shot(LoadFrame - 1);
        var loading = Shot(LoadFrame);

        // Everywhere but the clicked tile (160..320, 212..348), which lights up under the pointer.
        var changed = new List<string>();
        for (var y = 20; y < 720; y += 50)
            for (var x = 20; x < 1280; x += 60)
            {
                if (x is >= 150 and <= 330 && y is >= 200 and <= 360) continue;
                if (before.Rgba(x, y) != loading.Rgba(x, y)) changed.Add($"({x}, {y}): {before.Rgba(x, y)} → {loading.Rgba(x, y)}");
            }
        Assert.True(changed.Count == 0, $"the loading frame is not the level selection at {changed.Count} points:\n{string.Join("\n", changed.Take(10))}");
    }
}
