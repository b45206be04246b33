/*
 * Plays shipped levels with their sound recorded and compares the recordings with the frames in
 * which things happened. HeardRun loads a level, steps it with an optional callback for each frame
 * and finds log lines by frame; Stems then gives the music, the effects and the mix. The tests
 * take their causes from the script, the log or the game state, and look in the recordings for a
 * start, a silence or a known clip at that frame. Settings must be stored before the level is
 * loaded, and the recordings are read after the last step.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Flow;

/// Shipped levels played headless with their sound written to files: what a player would hear,
/// measured against the moments that cause it.
public sealed class HeardSoundTests : IDisposable
{
    const int Level1 = 2;
    const int DjLevel = 6;
    /// <summary>
    /// At 60 frames a second this is a little over 39 seconds of play.
    /// </summary>
    const int ReplayFrames = 2360;

    // A sound counts as on time when it starts in the frame of its cause or up to two after.
    const int Slack = 2;

    readonly HeardRun _run = new();

    public HeardSoundTests() => GameAnalytics.Service = null!;

    public void Dispose()
    {
        _run.Dispose();
        GameAnalytics.Service = null!;
    }

    /// <summary>
    /// Reads the frames at which a script taps one action. What follows a # is dropped, and a line
    /// counts only if exactly three words are left: "120 tap Jump # over the gap" gives 120, while
    /// a press of the same key is passed over.
    /// </summary>
    static List<int> ScriptFrames(string file, string action) =>
        File.ReadAllLines(LevelOneRun.Script(file))
            .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.Length == 3 && w[1] == "tap" && w[2] == action)
            .Select(w => int.Parse(w[0])).ToList();

    [Fact]
    public void Level_one_s_replay_sounds_each_jump_pick_up_throw_masking_key_and_lift_within_two_frames()
    {
        var causes = new List<(string What, int Frame)>();
        _run.Load(Level1, "level1-complete.txt");
        // The state is looked at in each frame but stays true once set, so the set and the two
        // flags make sure that only the first frame of each event is noted.
        var masked = new HashSet<EnemyAI>();
        bool key = false, lift = false;
        _run.Step(ReplayFrames, frame =>
        {
            foreach (var virus in _run.Engine.FindAll<EnemyAI>())
                if (virus._maskOn && masked.Add(virus)) causes.Add(("virus masked", frame));
            // Viruses are handled before this return, so a frame without a player still records
            // them.
            if (_run.Engine.FindFirst<PlayerController>() is not { } player) return;
            if (!key && player._hasKeyToLift) { key = true; causes.Add(("key", frame)); }
            if (!lift && player.Get<bool>("leftByLift")) { lift = true; causes.Add(("lift", frame)); }
        });
        causes.AddRange(ScriptFrames("level1-complete.txt", "Jump").Select(f => ("jump", f)));
        causes.AddRange(_run.AllLoggedAt("ON MASK PICKED").Select(f => ("mask picked up", f)));
        causes.AddRange(_run.AllLoggedAt("MASK ACTION BUTTON PRESSED").Select(f => ("mask thrown", f)));
        var (_, effects, _) = _run.Stems();

        // Fixes how many causes of each kind the replay has. Without it, an event that was no
        // longer noticed would drop out of the list and the timing check would pass with nothing
        // to test.
        Assert.Equal([12, 3, 3, 3, 1, 1], new[] { "jump", "mask picked up", "mask thrown", "virus masked", "key", "lift" }
            .Select(w => causes.Count(c => c.What == w)));
        // Jumps may start over a landing that fades: a sudden rise counts as a start too.
        var starts = effects.Onsets(rise: 1.5);
        // A cause at frame 100 needs a start at 100, 101 or 102; one at 99 is too early to belong
        // to it. Several causes may share one start.
        var late = causes.Where(c => !starts.Any(s => s >= c.Frame && s <= c.Frame + Slack)).ToList();
        Assert.True(late.Count == 0,
            $"no sound started within {Slack} frames of: {string.Join(", ", late.Select(c => $"{c.What} at {c.Frame}"))} (sounds started at {string.Join(" ", starts)})");
    }

    /// <summary>
    /// The flag says whether the switch is the music's, and so which recording has to be silent.
    /// </summary>
    public static TheoryData<string, bool> Switches() => new() { { SettingsKeys.Sfx, false }, { SettingsKeys.Music, true } };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_stored_off_silences_its_own_file_for_the_whole_replay_and_the_other_still_sounds(string key, bool music)
    {
        _run.Engine.Settings.Set(key, 0);
        _run.Load(Level1, "level1-complete.txt");
        _run.Step(ReplayFrames);
        var (musicStem, effects, mix) = _run.Stems();

        var (silent, sounding) = music ? (musicStem, effects) : (effects, musicStem);
        // The silent recording must still run for the whole replay, or its peak of zero could come
        // from a file that was cut short.
        Assert.Equal(ReplayFrames, silent.Frames);
        Assert.Equal(0f, silent.Peak(0, ReplayFrames));
        // With one side silent, the mix has to equal the other side sample for sample.
        Assert.Equal(0, mix.Difference(0, sounding.Samples));
        if (music) Assert.True(effects.Onsets().Count > 20, $"only {effects.Onsets().Count} effects were heard");
        // The level's tracks follow one another with no gap, so every second has music.
        else
            for (var second = 0; second < ReplayFrames / 60; second++)
                Assert.True(musicStem.Rms(second * 60, second * 60 + 60) > 0.01, $"no music in second {second}");
    }

    [Fact]
    public void A_death_in_level_one_sounds_the_hit_and_the_death_and_the_music_stops_until_the_reload()
    {
        // One health point makes the first hit deadly, and the spare hearts let the level load
        // again afterwards.
        _run.Engine.Settings.Set(SettingsKeys.Health, 1);
        _run.Engine.Settings.Set(SettingsKeys.Hearts, 3);
        _run.Load(Level1, "level1-virus-death.txt");
        _run.Step(1400);
        var death = _run.LoggedAt("Analytics: progression Fail");
        var reload = _run.LoggedAt("Deleted - GameManager", death);   // the level's own manager, on the reload
        var assets = _run.Engine.Content!.Assets;
        var hit = assets.GetClip("damage").Samples;
        var dying = assets.GetClip("death").Samples;
        var (music, effects, _) = _run.Stems();

        // The virus's hit and the death start together, nothing else with them (the file clips their sum).
        var both = new float[Math.Max(hit.Length, dying.Length)];
        // The shorter clip counts as zero past its end. Sums are held between -1 and 1, so 0.7 and
        // 0.6 give 1 and not 1.3.
        for (var i = 0; i < both.Length; i++) both[i] = Math.Clamp((i < hit.Length ? hit[i] : 0) + (i < dying.Length ? dying[i] : 0), -1, 1);
        // The end frame is not included, so this covers the three frames before the death. They
        // must be silent, or the tail of an earlier sound would spoil the comparison that follows.
        Assert.Equal(0f, effects.Peak(death - 3, death));
        Assert.True(effects.Difference(death, both) < 1e-3f, "the effects at the death are not the damage and death sounds");

        Assert.True(music.Rms(death - 60, death) > 0.01, "no music before the death");
        Assert.Equal(0f, music.Peak(death, reload));
        // Since the end is left out, the added 1 takes in the last frame that still counts as on
        // time.
        Assert.True(music.Peak(reload, reload + Slack + 1) > 0, $"the music is not back by frame {reload + Slack}, the reload's");
        Assert.True(music.Rms(reload, reload + 120) > 0.01);
    }

    [Fact]
    public void The_dj_level_switches_to_the_boss_track_in_the_frame_the_fight_starts()
    {
        _run.Load(DjLevel);
        _run.Step(270);                                   // the title card
        var player = _run.Engine.FindFirst<PlayerController>()!;
        // Moves the player straight to the stage, so the test does not depend on a script for the
        // way there.
        player.Transform.Position = new Vector3(81, 2.5f, 0);   // at the DJ's stage: the talk opens
        var fight = -1;
        // Runs frame by frame until the callback stores the fight's frame. At most 3000 frames, or
        // 50 s, are allowed, and -1 stays in place if the fight never begins.
        for (var i = 0; i < 3000 && fight < 0; i++)
        {
            if (i % 30 == 0) _run.Engine.Input.Tap("Action");   // the next line
            _run.Step(1, frame => { if (_run.Engine.FindByName("DJBossRoaming") is { ActiveSelf: true }) fight = frame; });
        }
        Assert.True(fight > 0, "the fight never started");
        var boss = _run.Engine.FindByName("GameManager")!.GetComponent<AudioSource>()!.Clip!;
        Assert.Equal("boss_dj", boss.Name);
        // These 120 frames are the two seconds of music that the last check compares with the
        // opening of the boss track, so fewer would leave it too little to read.
        _run.Step(120);
        var (music, _, _) = _run.Stems();

        Assert.True(music.Rms(fight - 60, fight) > 0.01, "no music before the fight");
        // A clear difference is wanted here: if the boss track were already playing a second
        // before the fight, the two would match.
        Assert.True(music.Difference(fight - 60, boss.Samples) > 0.01f, "the boss track played before the fight");
        Assert.True(music.Difference(fight, boss.Samples.AsSpan(0, AudioClip.DefaultSampleRate * 2)) < 1e-3f,
            $"the music from frame {fight} on is not the boss track from its start");
    }
}
