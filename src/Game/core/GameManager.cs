using System.Collections;
using Tovasko.Game.Promo;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Core;

// The audio fields are set only by level data.
#pragma warning disable CS0649

/// The one component that lives for the whole run: background music in three modes, the
/// scene's promotion bubble, the death count, the random starting health and the game-wide events.
public sealed class GameManager : Component
{
    public delegate void PlayerDead();
    public delegate void MaskPicked();
    public delegate void Action(int action);

    // Per thread, as the game they belong to (GameContext).
    [field: ThreadStatic] public static event PlayerDead? OnPlayerDead;
    [field: ThreadStatic] public static event MaskPicked? OnMaskPicked;
    [field: ThreadStatic] public static event Action? OnAction;

    [Field] AudioSource? bgAudioSource;        // plays every background track; must not loop
    [Field] AudioClip?[] bgAudioClips = [];    // 0-3 the normal tracks, 4 the intense one
    [Field] AudioClip? djBossMusic;
    public AdVisible? adVisible;               // the current scene's promotion bubble
    public int playerDeathCount;               // deaths in this run
    [ThreadStatic] static GameManager? instance;
    bool playIntenseMusic;                     // set once intense music was asked for; never cleared

    const int NormalTrackCount = 4;
    const int IntenseTrack = 4;
    Routine? _musicRoutine;                    // at most one mode routine runs
    bool _reportedMissingTracks;

    /// The live manager, or null. Writing keeps the stored manager while it is live.
    public static GameManager? Instance
    {
        get => LiveInstance.IsLive(instance) ? instance : null;
        set
        {
            if (!LiveInstance.IsLive(instance)) instance = value;
        }
    }

    public bool PlayIntenseMusic => playIntenseMusic;

    protected override void OnCreate()
    {
        if (LiveInstance.IsLive(instance) && instance != this)
        {
            // A level's own copy: the first manager stays in charge.
            Destroy(SceneObject);
            Log.Info("Deleted - GameManager");
            return;
        }
        Instance = this;
        // The player's music volume, not the effects volume, applies to the background tracks.
        if (bgAudioSource.Alive()) bgAudioSource.Group = Runtime.Audio.AudioGroup.Music;
        Engine.KeepAcrossLoads(SceneObject);
        Log.Info("Game Manager Instance Created");
    }

    protected override void Start()
    {
        GameAnalytics.Service.Initialize();
        StartMusicRoutine(KeepPlayingMusic());
        CallLater(nameof(AdVisibleInitialize), 0.5f);
        if (Settings.Has(SettingsKeys.Music))
        {
            var music = Settings.Get(SettingsKeys.Music);
            if (music == 1) ResumeBGMusic();
            else if (music == 0) StopBGMusic();
        }
    }

    protected override void OnApplicationQuit() => Settings.Delete(SettingsKeys.Ressurection);

    public void AdVisibleInitialize() => adVisible = FindFirst<AdVisible>();

    public void PlayDJBossMusic()
    {
        StopMusicRoutine();
        if (!bgAudioSource.Alive()) return;
        bgAudioSource.Clip = djBossMusic;
        bgAudioSource.Play();
    }

    public void ActivateFullBGMusic(bool isTrue)
    {
        if (isTrue)
        {
            playIntenseMusic = true;
            StartMusicRoutine(KeepPlayingFullMusic());
        }
        else StartMusicRoutine(KeepPlayingMusic());
    }

    public void StopBGMusic()
    {
        if (bgAudioSource.Alive()) bgAudioSource.Volume = 0;
    }

    public void ResumeBGMusic()
    {
        if (bgAudioSource.Alive()) bgAudioSource.Volume = 1;
    }

    public void IsPlayerDead() => OnPlayerDead?.Invoke();

    public void PlayerPickedMask() => OnMaskPicked?.Invoke();

    public void ActiveActionButton(int actionObject) => OnAction?.Invoke(actionObject);

    /// The next level starts with 1 to 5 hearts, all full.
    public void RandomHeartsGenerator()
    {
        var hearts = Random.Next(1, 6);
        using (Settings.Batch())
        {
            Settings.Set(SettingsKeys.Health, hearts);
            Settings.Set(SettingsKeys.Hearts, hearts);
        }
    }

    void StartMusicRoutine(IEnumerator body)
    {
        StopMusicRoutine();
        _musicRoutine = StartRoutine(body);
    }

    void StopMusicRoutine()
    {
        StopRoutine(_musicRoutine);
        _musicRoutine = null;
    }

    // Neither routine cuts the playing track: a mode change is heard when the track ends.
    IEnumerator KeepPlayingMusic()
    {
        while (true)
        {
            if (SourceIdle() && TrackCount(NormalTrackCount) is var count and > 0)
                PlayTrack(bgAudioClips[Random.Next(0, count)]);
            yield return null;
        }
    }

    IEnumerator KeepPlayingFullMusic()
    {
        while (true)
        {
            if (SourceIdle() && TrackCount(IntenseTrack + 1) > IntenseTrack)
                PlayTrack(bgAudioClips[IntenseTrack]);
            yield return null;
        }
    }

    bool SourceIdle() => bgAudioSource.Alive() && bgAudioSource.Enabled && !bgAudioSource.IsPlaying;

    /// How many of the wanted tracks the data gave; says so once when some are missing.
    int TrackCount(int wanted)
    {
        var have = Math.Min(wanted, bgAudioClips.Length);
        if (have < wanted && !_reportedMissingTracks)
        {
            _reportedMissingTracks = true;
            Log.Error($"GameManager on '{Name}' has {bgAudioClips.Length} background tracks; it needs five (four normal, then the intense one).");
        }
        return have;
    }

    void PlayTrack(AudioClip? clip)
    {
        bgAudioSource!.Clip = clip;
        bgAudioSource.Play();
    }
}
