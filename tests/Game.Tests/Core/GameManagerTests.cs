/*
 * Drives GameManager through frames of a TestGame and checks its music, stored values, quitting
 * and static events. Each test builds scene 0 with AddManager, loads it and steps before it relies
 * on GameManager.Instance, and two managers are only made where duplicates are the subject. The
 * music tests tell tracks apart by their index in the shared Tracks array: 0 to 3 normal, 4
 * intense, 5 DJ. TracksOver turns a stretch of frames into the list of indices that started, which
 * those tests compare with the range allowed.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Core;

public sealed class GameManagerTests
{
    /// <summary>
    /// Short tracks keep the tests quick: 0.25 s is 15 frames at the 60 per second that TracksOver
    /// counts with.
    /// </summary>
    const float TrackSeconds = 0.25f;

    // Four normal tracks, the intense one, then the DJ track.
    static readonly AudioClip[] Tracks = Enumerable.Range(0, 6)
        .Select(i => new AudioClip(i == 5 ? "dj" : $"track{i}", new float[(int)(AudioClip.DefaultSampleRate * TrackSeconds)]))
        .ToArray();

    /// <summary>
    /// Splits Tracks as the manager expects it: the first five clips go to bgAudioClips, with the
    /// intense one last, and the sixth is the DJ track. The volume is set on the source before the
    /// manager is added, so a test can tell a kept volume from a changed one.
    /// </summary>
    static GameManager AddManager(Engine e, string name = "GameManager", float volume = 1)
    {
        var obj = e.CreateObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Volume = volume;
        return obj.AddComponent<GameManager>()
            .Set("bgAudioSource", source)
            .Set("bgAudioClips", Tracks[..5])
            .Set("djBossMusic", Tracks[5]);
    }

    static AudioSource SourceOf(GameManager m) => m.GetComponent<AudioSource>()!;

    /// <summary>
    /// Gives -1 for null or a clip outside Tracks, which the range checks then reject.
    /// </summary>
    static int IndexOf(AudioClip? clip) => Array.IndexOf(Tracks, clip);

    /// Runs the game for a while and lists the tracks started in that time, in order (a track
    /// that starts again right after itself counts again).
    static List<int> TracksOver(TestGame game, AudioSource source, float seconds)
    {
        var started = new List<int>();
        // A silent source counts as being at the largest time, so whatever plays next has a
        // smaller time and is seen as a start. A track already under way when the call begins is
        // not listed.
        var lastTime = source.IsPlaying ? source.Time : float.MaxValue;
        var lastClip = source.Clip;
        for (var f = 0; f < seconds * 60; f++)
        {
            game.Step();
            // A start is either another clip, or the same clip whose time went back while playing.
            // An intense track that repeats goes from about 0.24 s to near 0 with no change of
            // clip, and only the second test catches that.
            if (source.Clip != lastClip || source.Time < lastTime && source.IsPlaying) started.Add(IndexOf(source.Clip));
            lastClip = source.Clip;
            lastTime = source.IsPlaying ? source.Time : float.MaxValue;
        }
        return started;
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_state()
    {
        GameManager? second = null;
        using var game = new TestGame(e => AddManager(e), e => second = AddManager(e, "LevelCopy"));
        game.Load(0);
        game.Step();
        var first = GameManager.Instance!;
        // A value set by hand shows later that the surviving manager is the same one with its
        // state, not a new one that looks alike.
        first.playerDeathCount = 2;
        var playing = SourceOf(first).Clip;

        // Scene 1 brings its own manager while the first is still alive; this load is what fills
        // in second.
        game.LoadNext(1);
        game.Step();

        Assert.True(game.Engine.Log.Contains("Deleted - GameManager"));
        Assert.False(second!.SceneObject.Alive());
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(2, first.playerDeathCount);
        Assert.Same(playing, SourceOf(first).Clip);
        // Exactly one creation line in the log means the duplicate did not announce itself as the
        // instance before it went.
        Assert.Single(game.Engine.Log.Lines, l => l.Text == "Game Manager Instance Created");
    }

    [Fact]
    public void Normal_music_picks_among_the_four_normal_tracks_and_keeps_changing_at_volume_zero()
    {
        using var game = new TestGame(e => AddManager(e));
        game.Load(0);
        game.Step();
        var manager = GameManager.Instance!;
        manager.StopBGMusic();

        // Five seconds hold 20 tracks of 0.25 s back to back. Asking for 15 leaves room for idle
        // frames between tracks, yet fails if the music stops with the volume at zero.
        var started = TracksOver(game, SourceOf(manager), 20 * TrackSeconds);

        Assert.Equal(0, SourceOf(manager).Volume);
        Assert.True(started.Count >= 15, $"only {started.Count} tracks started");
        Assert.All(started, t => Assert.InRange(t, 0, 3));
        Assert.True(started.Distinct().Count() > 1);
    }

    [Fact]
    public void Intense_music_waits_for_the_playing_track_then_repeats()
    {
        using var game = new TestGame(e => AddManager(e));
        game.Load(0);
        game.Step();
        var manager = GameManager.Instance!;
        var source = SourceOf(manager);
        var normal = source.Clip;

        manager.ActivateFullBGMusic(true);
        // One frame after the switch the normal track is still far from its 15-frame end, so a
        // changed clip here would mean it was cut off.
        game.Step();
        Assert.Same(normal, source.Clip);

        // In 1.25 s the rest of the normal track takes up to a quarter second, which leaves room
        // for about four intense starts. The normal track was already playing, so it is not in the
        // list.
        var started = TracksOver(game, source, 5 * TrackSeconds);
        Assert.True(started.Count >= 4);
        Assert.All(started, t => Assert.Equal(4, t));
        Assert.True(manager.PlayIntenseMusic);

        // Back to normal: the intense track finishes, normal ones follow; the flag stays.
        manager.ActivateFullBGMusic(false);
        var after = TracksOver(game, source, 5 * TrackSeconds);
        Assert.NotEmpty(after);
        Assert.All(after, t => Assert.InRange(t, 0, 3));
        Assert.True(manager.PlayIntenseMusic);
    }

    [Fact]
    public void The_DJ_track_starts_at_once_and_nothing_follows_it()
    {
        using var game = new TestGame(e => AddManager(e));
        game.Load(0);
        // Stops halfway through a normal track, so the DJ clip has something to interrupt. The
        // checks after the call come without a step in between, which is what proves the immediate
        // start.
        game.StepSeconds(TrackSeconds / 2);
        var manager = GameManager.Instance!;
        var source = SourceOf(manager);

        manager.PlayDJBossMusic();
        Assert.Same(Tracks[5], source.Clip);
        Assert.True(source.IsPlaying);

        // Four track lengths outlast the DJ clip by 0.75 s, time enough for a next track to show
        // up if one were still scheduled.
        game.StepSeconds(4 * TrackSeconds);
        Assert.Same(Tracks[5], source.Clip);
        Assert.False(source.IsPlaying);

        // A mode switch starts a routine again.
        manager.ActivateFullBGMusic(false);
        game.Step();
        Assert.InRange(IndexOf(source.Clip), 0, 3);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(7, 0.5f)]
    public void The_stored_music_switch_sets_the_volume_at_start(int? stored, float expected)
    {
        using var game = new TestGame(e => AddManager(e, volume: 0.5f));
        // Stored before the load because the manager reads the switch when it starts. With nothing
        // stored, or with 7, the source keeps its own 0.5; only 1 and 0 change it, to full volume
        // and to silence.
        if (stored is { } v) game.Engine.Settings.Set(SettingsKeys.Music, v);
        game.Load(0);
        game.Step();
        Assert.Equal(expected, SourceOf(GameManager.Instance!).Volume);
    }

    [Fact]
    public void Random_hearts_stay_within_one_to_five_and_fill_both_keys()
    {
        using var game = new TestGame(e => AddManager(e));
        game.Load(0);
        game.Step();
        var settings = game.Engine.Settings;
        var seen = new HashSet<int>();
        // With 300 draws, missing one of five equally likely values is practically impossible, so
        // the final set check also proves that both ends, 1 and 5, can come up.
        for (var i = 0; i < 300; i++)
        {
            GameManager.Instance!.RandomHeartsGenerator();
            var health = settings.Get(SettingsKeys.Health);
            Assert.InRange(health, 1, 5);
            Assert.Equal(health, settings.Get(SettingsKeys.Hearts));
            seen.Add(health);
        }
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
    }

    [Fact]
    public void Quitting_deletes_only_the_resurrection_flag()
    {
        using var game = new TestGame(e => AddManager(e));
        var settings = game.Engine.Settings;
        // All four keys are given the value 0, since the checks ask whether a key exists and not
        // what it holds.
        foreach (var key in new[] { SettingsKeys.Ressurection, SettingsKeys.Health, SettingsKeys.Hearts, SettingsKeys.LevelAt })
            settings.Set(key, 0);
        game.Load(0);
        game.Step();

        game.Engine.Quit();
        game.Step();

        Assert.False(settings.Has(SettingsKeys.Ressurection));
        Assert.True(settings.Has(SettingsKeys.Health));
        Assert.True(settings.Has(SettingsKeys.Hearts));
        Assert.True(settings.Has(SettingsKeys.LevelAt));
    }

    [Fact]
    public void The_promotion_bubble_is_found_half_a_second_after_start()
    {
        using var game = new TestGame(e =>
        {
            AddManager(e);
            e.CreateObject("Bubble").AddComponent<AdVisible>();
        });
        game.Load(0);
        // The checks sit 0.1 s either side of the half second, at 0.4 s and 0.6 s, so frame
        // rounding cannot tip them.
        game.StepSeconds(0.4f);
        Assert.Null(GameManager.Instance!.adVisible);
        game.StepSeconds(0.2f);
        Assert.NotNull(GameManager.Instance!.adVisible);
    }

    [Fact]
    public void Events_reach_their_listeners_in_subscription_order()
    {
        using var game = new TestGame(e => AddManager(e));
        game.Load(0);
        game.Step();
        var manager = GameManager.Instance!;
        var heard = new List<string>();
        // The delegates are kept in variables because removal needs an equal delegate; writing the
        // lambda again would give another one and remove nothing.
        GameManager.PlayerDead first = () => heard.Add("first");
        GameManager.PlayerDead second = () => heard.Add("second");
        GameManager.Action action = n => heard.Add($"action {n}");
        GameManager.OnPlayerDead += first;
        GameManager.OnPlayerDead += second;
        GameManager.OnAction += action;
        // The events are static and outlive this game, so the handlers must come off even when an
        // assertion or call throws, or later tests would still run them.
        try
        {
            manager.IsPlayerDead();
            manager.ActiveActionButton(7);
            // Has no listener here: it must neither throw nor add to the list.
            manager.PlayerPickedMask();
        }
        finally
        {
            GameManager.OnPlayerDead -= first;
            GameManager.OnPlayerDead -= second;
            GameManager.OnAction -= action;
        }
        Assert.Equal(["first", "second", "action 7"], heard);
    }
}
