/*
 * Runs AudioManager in a headless one-scene game and checks what it does to the AudioSource on its
 * own object. The scene is built in a callback when it loads, so the source exists only after
 * Load, and the assertions follow at least one Step.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Core;

public class AudioManagerTests
{
    /// <summary>
    /// Half a second of samples at the default rate, so the one-second run below passes its end.
    /// </summary>
    static readonly AudioClip Chime = new("chime", new float[AudioClip.DefaultSampleRate / 2]);

    [Fact]
    public void It_arms_the_clip_silently_and_the_clip_sounds_once_each_time_the_source_is_enabled()
    {
        AudioSource source = null!;
        using var host = GameHost.Headless(new BuildList().Add(0, "A", e =>
        {
            var obj = e.CreateObject("Door");
            source = obj.AddComponent<AudioSource>();
            // Loop and Mute start out true so that finding them false later proves the component
            // cleared them.
            source.Loop = true;
            source.Mute = true;
            obj.AddComponent<AudioManager>().audioClip = Chime;
        }));
        host.Load(0);
        host.Step();

        Assert.Same(Chime, source.Clip);
        Assert.Equal(0.5f, source.Volume);
        Assert.False(source.Loop);
        Assert.False(source.Mute);
        Assert.False(source.Enabled);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        Assert.True(source.IsPlaying);
        host.StepSeconds(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_an_audio_source_it_says_so_and_play_goes_on()
    {
        using var host = GameHost.Headless(new BuildList().Add(0, "A", e =>
            e.CreateObject("Silent").AddComponent<AudioManager>().audioClip = Chime));
        host.Load(0);
        host.Step(2);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no audio source"));
    }
}
