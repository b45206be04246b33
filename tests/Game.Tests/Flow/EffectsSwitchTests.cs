using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Flow;

/// The effects switch over every shipped level: stored off, nothing but the music is heard,
/// whatever plays and whenever its object is switched on.
public sealed class EffectsSwitchTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose()
    {
        _game.Dispose();
        GameAnalytics.Service = null!;
    }

    public static TheoryData<int> Levels()
    {
        using var game = new ShippedGame();
        var data = new TheoryData<int>();
        foreach (var entry in game.Engine.Scenes.BuildList.Entries.OrderBy(e => e.Index))
            if (entry.Index is >= SceneRefs.FirstLevel and <= SceneRefs.LastLevel) data.Add(entry.Index);
        return data;
    }

    /// Remembers every voice the device was told to make audible, by clip name.
    sealed class ListeningDevice : IAudioDevice
    {
        readonly Dictionary<int, string> _clips = [];
        public HashSet<string> Heard { get; } = [];
        public string Name => "listening";

        public void Play(int voice, AudioClip clip, float volume, bool loop)
        {
            _clips[voice] = clip.Name;
            if (volume > 0) Heard.Add(clip.Name);
        }

        public void SetVolume(int voice, float volume)
        {
            if (volume > 0 && _clips.TryGetValue(voice, out var clip)) Heard.Add(clip);
        }

        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetLoop(int voice, bool loop) { }
        public void Dispose() { }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void With_effects_stored_off_no_effect_source_is_heard(int level)
    {
        var e = _game.Engine;
        var device = new ListeningDevice();
        e.Audio.Device = device;
        e.Settings.Set(SettingsKeys.Sfx, 0);
        e.Settings.Set(SettingsKeys.Music, 1);
        // Run and jump through the start of the level.
        _game.WithScript("0 press Right\n" + string.Join("\n", Enumerable.Range(1, 8).Select(i => $"{i * 30} tap Jump")));
        _game.Load(level);
        _game.StepSeconds(4);

        // Then every source that waited switched off comes on, and every source plays.
        var music = GameManager.Instance?.Get<AudioSource>("bgAudioSource");
        var sources = e.Scenes.Current!.AllObjects().SelectMany(o => o.Components.OfType<AudioSource>()).Where(s => s != music).ToList();
        Assert.NotEmpty(sources);
        foreach (var s in sources)
            for (var t = s.Transform; t is not null; t = t.Parent) t.SceneObject.SetActive(true);
        _game.Step();
        foreach (var s in sources.Where(s => s.Alive() && s.Clip is not null)) s.Play();
        _game.Step(3);

        var musicNames = e.Content!.Assets.MusicNames;
        Assert.Equal([], device.Heard.Where(clip => !musicNames.Contains(clip)).Order());
    }
}
