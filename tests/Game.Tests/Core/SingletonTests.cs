/*
 * Checks how Singleton finds, caches and drops its instance, using a small Jukebox component whose
 * label tells the copies apart. Each lookup goes through Jukebox.Instance, which searches the game
 * attached to the calling thread. The tests therefore change the scene, destroy objects or switch
 * threads between two reads and compare the labels. The last test covers DontDestroyOnReload,
 * which keeps an object across loads.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Core;

public sealed class SingletonTests
{
    public sealed class Jukebox : Singleton<Jukebox>
    {
        public string Label = "";
    }

    /// <summary>
    /// Returns a scene builder that makes one object per label, in the order given, which is also
    /// the order a search meets them.
    /// </summary>
    static Action<Engine> SceneWith(params string[] labels) => e =>
    {
        foreach (var label in labels) e.CreateObject(label).AddComponent<Jukebox>().Label = label;
    };

    [Fact]
    public void Absent_instance_is_null_and_is_searched_again_on_the_next_access()
    {
        using var game = new TestGame(_ => { });
        game.Load(0);
        // This read finds nothing, and the null must not be remembered, or the object made next
        // would be missed.
        Assert.Null(Jukebox.Instance);

        game.Engine.CreateObject("Late").AddComponent<Jukebox>().Label = "Late";
        Assert.Equal("Late", Jukebox.Instance?.Label);
    }

    [Fact]
    public void First_found_wins_and_stays_cached_while_it_lives()
    {
        using var game = new TestGame(SceneWith("A", "B"));
        game.Load(0);
        var first = Jukebox.Instance;
        Assert.Equal("A", first?.Label);

        // A new one placed first in lookup order does not replace the cached one.
        var c = game.Engine.CreateObject("C");
        c.AddComponent<Jukebox>().Label = "C";
        // Puts C first, so a new search would return it; getting the old one back proves the cache
        // was used.
        c.Transform.SetSiblingIndex(0);
        Assert.Same(first, Jukebox.Instance);
    }

    [Fact]
    public void After_its_object_is_gone_the_next_access_finds_the_new_scenes_one()
    {
        using var game = new TestGame(SceneWith("Old"), SceneWith("New"));
        game.Load(0);
        Assert.Equal("Old", Jukebox.Instance?.Label);

        game.LoadNext(1);
        Assert.Equal("New", Jukebox.Instance?.Label);
    }

    [Fact]
    public void A_destroyed_instance_is_not_returned_even_in_the_frame_it_goes()
    {
        using var game = new TestGame(SceneWith("A", "B"));
        game.Load(0);
        var a = Jukebox.Instance!;
        game.Engine.Destroy(a.SceneObject);
        // No step lies between Destroy and this read, so the cached object must be judged dead at
        // once and the search must skip it too.
        Assert.Equal("B", Jukebox.Instance?.Label);
    }

    [Fact]
    public void Two_games_on_two_threads_each_find_their_own_instance()
    {
        // Each thread runs its own game frame by frame; the lookup must never cross between them.
        string?[] seen = new string?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var game = new TestGame(SceneWith("Game" + i));
            game.Load(0);
            for (var frame = 0; frame < 50; frame++)
            {
                game.Step();
                // Leaving early keeps this thread's slot null, so a mix-up fails the comparison at
                // the end on the test's own thread.
                if (Jukebox.Instance?.Label != "Game" + i) return;
            }
            seen[i] = Jukebox.Instance?.Label;
        })).ToList();
        threads.ForEach(t => t.Start());
        // Each thread writes only its own slot, and joining both makes those writes visible before
        // they are compared.
        threads.ForEach(t => t.Join());

        Assert.Equal(new string?[] { "Game0", "Game1" }, seen);
    }

    [Fact]
    public void Without_an_attached_game_on_the_thread_there_is_no_instance()
    {
        using var game = new TestGame(SceneWith("Here"));
        game.Load(0);
        // Starts as text so that the null asserted later can only come from the read on the other
        // thread.
        string? elsewhere = "not read";
        var thread = new Thread(() => elsewhere = Jukebox.Instance?.Label);
        thread.Start();
        thread.Join();

        Assert.Null(elsewhere);
        Assert.Equal("Here", Jukebox.Instance?.Label);
    }

    [Fact]
    public void Survive_marker_keeps_its_object_through_scene_loads()
    {
        using var game = new TestGame(e => e.CreateObject("Keeper").AddComponent<DontDestroyOnReload>(), _ => { });
        game.Load(0);
        var keeper = game.Engine.FindByName("Keeper");
        game.LoadNext(1);
        Assert.True(keeper.Alive());
        Assert.Same(keeper, game.Engine.FindByName("Keeper"));
    }
}
