/*
 * Runs the game headless on a private copy of the content folder, edits the first level's scene
 * file and watches what ContentReload makes of it. The constructor copies the content, creates the
 * engine, adds the reload module and then loads the level with a script playing. Each test then
 * writes the file, steps at least one polling interval and looks at the reload count, the faults
 * and the running scene. The copy keeps the edits away from the content that other tests read.
 */
using Tovasko.App;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Flow;

/// `--watch`: a running headless engine over a copy of the content folder sees its scene file
/// change on disk, reloads it and keeps the player in place; a broken change is refused and
/// reported while the scene plays on.
public sealed class ContentReloadTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, holding both the content copy and the game's data.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-reload-").FullName;
    readonly string _content;
    readonly Engine _engine;
    readonly ContentReload _reload;

    public ContentReloadTests()
    {
        _content = Path.Combine(_dir, "content");
        Copy(GameSetup.DefaultContentDirectory(), _content);
        _engine = GameSetup.CreateEngine(new AppOptions { Headless = true, DataDirectory = Path.Combine(_dir, "data"), ContentDirectory = _content, Seed = 1 });
        _engine.Log.ToConsole = false;
        _reload = _engine.AddModule(new ContentReload(_engine, watch: true));
        // Checked at once, because without the script the player would stand still and the
        // position checks would mean nothing.
        Assert.True(InputScript.Attach(_engine, Tovasko.Game.Tests.Player.LevelOneRun.Script("level1-complete.txt")));
        _engine.LoadFirstScene(new IndexOrName(SceneRefs.FirstLevel, null));
    }

    public void Dispose()
    {
        // The engine goes first, since it may still hold files in the folder. A folder that cannot
        // be deleted is left behind and does not fail the test.
        _engine.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static void Copy(string from, string to)
    {
        // Folders are created before the files, because File.Copy does not create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    void Step(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.RunFrame(HeadlessHost.DefaultFrameSeconds);
    }

    string SceneFile => Path.Combine(_content, "scenes", "level01.yaml");

    // A new write time too: a file system may keep whole seconds only.
    void Write(string text)
    {
        File.WriteAllText(SceneFile, text);
        // The time is set ahead by at least five seconds and depends on the reload count and the
        // text length. With no reload yet and a length that leaves 3 when divided by 7, it is 8 s
        // ahead. Two texts written in quick succession can thus get clearly different times.
        File.SetLastWriteTimeUtc(SceneFile, DateTime.UtcNow.AddSeconds(5 + _reload.Reloads * 5 + text.Length % 7));
    }

    /// <summary>
    /// Looked up at each use and not stored, because a reload builds a new scene with a new camera.
    /// </summary>
    Camera MainCamera => _engine.FindFirst<Camera>()!;

    [Fact]
    public void A_changed_scene_file_reloads_the_scene_and_the_player_stays_where_it_stood()
    {
        Step(700);
        Write(File.ReadAllText(SceneFile).Replace("BackgroundColor: \"#a8d8f0\"", "BackgroundColor: \"#ff0000\""));
        // Where the player stood as the reload began (it keeps running until then).
        var before = _engine.FindFirst<PlayerController>()!.Transform.Position;
        // The position is taken before each step and the loop ends once a reload is counted, so it
        // holds the last place before the reload. The limit of one step more than the polling
        // interval stops the loop if no reload comes.
        for (var i = 0; i <= ContentReload.PollFrames && _reload.Reloads == 0; i++)
        {
            before = _engine.FindFirst<PlayerController>()!.Transform.Position;
            Step(1);
        }
        // If the player were still near its start, a reload that put it back there would pass
        // unnoticed.
        Assert.True(before.X > 6, "the script did not move the player");
        Step(2);

        Assert.Equal(1, _reload.Reloads);
        Assert.Equal(SceneRefs.FirstLevel, _engine.Scenes.CurrentIndex);
        Assert.Equal(Color.FromBytes(255, 0, 0), MainCamera.BackgroundColor);
        var after = _engine.FindFirst<PlayerController>()!.Transform.Position;
        Assert.Equal(before.X, after.X, 0.1);
        Assert.Equal(before.Y, after.Y, 0.1);
        Assert.Empty(_reload.Faults);
    }

    [Fact]
    public void A_broken_change_keeps_the_running_scene_and_reports_its_faults_until_fixed()
    {
        Step(400);
        var good = File.ReadAllText(SceneFile);
        var scene = _engine.Scenes.Current;
        // Adds a component name the game does not know ahead of the camera. The file is still
        // readable as text, so the fault has to come from checking its content.
        Write(good.Replace("      - Camera:", "      - NoSuchThing: {}\n      - Camera:"));
        Step(ContentReload.PollFrames + 2);

        Assert.Equal(0, _reload.Reloads);
        Assert.False(_engine.HasQuit);
        // The very same scene object must still be current, which rules out a reload that merely
        // gave an equal scene.
        Assert.Same(scene, _engine.Scenes.Current);
        var fault = Assert.Single(_reload.Faults);
        Assert.EndsWith("level01.yaml", fault.File);
        Assert.True(fault.Line > 0);
        Assert.Contains("NoSuchThing", fault.Message);
        Assert.Contains(_engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("Content reload refused"));
        var x = _engine.FindFirst<PlayerController>()!.Transform.Position.X;
        Step(60);
        Assert.NotEqual(x, _engine.FindFirst<PlayerController>()!.Transform.Position.X);   // play goes on

        // This is the text the running scene was loaded from, yet it counts as a reload and clears
        // the faults, so the change of the file is what matters and not a difference from the
        // scene.
        Write(good);
        Step(ContentReload.PollFrames + 2);
        Assert.Equal(1, _reload.Reloads);
        Assert.Empty(_reload.Faults);
    }
}
