using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Flow;

/// The shipped effects that only some moments play: heard where those moments come.
public sealed class ShippedSoundsTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    sealed class Heard : IAudioDevice
    {
        public readonly List<string> Clips = [];
        public string Name => "heard";
        public void Play(int voice, AudioClip clip, float volume, bool loop) { if (volume > 0) Clips.Add(clip.Name); }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetLoop(int voice, bool loop) { }
        public void Dispose() { }
    }

    [Fact]
    public void Level_one_s_run_picks_up_masks_masks_viruses_calls_the_medics_and_lands_aloud()
    {
        var heard = new Heard();
        _game.Engine.Audio.Device = heard;
        _game.WithScript(File.ReadAllText(LevelOneRun.Script("level1-complete.txt"))).Load(2);
        _game.Step(2360);

        foreach (var clip in new[] { "mask_pickup", "enemy_masked", "medics", "land", "jump", "mask_throw", "key" })
            Assert.Contains(clip, heard.Clips);
        Assert.Equal(3, heard.Clips.Count(c => c == "enemy_masked"));
    }

    [Fact]
    public void A_menu_button_clicks_aloud_and_a_play_control_does_not()
    {
        var heard = new Heard();
        _game.Engine.Audio.Device = heard;
        _game.Engine.Settings.Set(Tovasko.Game.Core.SettingsKeys.Rate, 1);
        _game.Load(2);
        _game.Step(300);
        _game.Engine.Input.Tap("Jump");
        _game.Step(5);
        Assert.DoesNotContain("button_click", heard.Clips);

        _game.Engine.Input.Tap("Pause");                  // the pause button
        _game.Step(5);
        Assert.Contains("button_click", heard.Clips);
    }
}
