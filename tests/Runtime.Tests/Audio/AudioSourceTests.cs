/*
 * Checks how an AudioSource keeps its own time and what it tells the device. Most tests set no
 * device, so IsPlaying and Time must follow from the frames stepped, at 60 a second. The last two
 * put a RecordingDevice in the engine and compare the calls it logged. Stage supplies a host with
 * one source and a clip of the wanted length, and the calling test disposes the host.
 */
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Tests.Sound;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, as only the clip's length and name matter to these tests.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    static (HeadlessHost Host, AudioSource Source) Stage(float clipSeconds = 0.5f)
    {
        var host = new HeadlessHost();
        var source = host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        return (host, source);
    }

    [Fact]
    public void WithoutADeviceSourceReportsPlayingForItsClipsLength()
    {
        var (host, source) = Stage(0.5f);
        using var _ = host;
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(29);   // 0.483 s
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        host.Step(1);    // 0.5 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PausedGameTimeDoesNotPauseSound()
    {
        var (host, source) = Stage(0.5f);
        using var _ = host;
        // With a time scale of 0 game time stands still, yet 30 frames still use up the
        // half-second clip.
        host.Engine.Time.TimeScale = 0;
        source.Play();
        host.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingSourceKeepsPlayingUntilStopped()
    {
        var (host, source) = Stage(0.25f);
        using var _ = host;
        source.Loop = true;
        source.Play();
        // Sixty frames are four passes of the clip, so Time has to wrap to stay within 0.25.
        host.Step(60);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0, 0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MusicRoutineChangesTracksWithoutADevice()
    {
        var (host, source) = Stage();
        using var _ = host;
        // Clears the clip from Stage, so only the playlist's tracks are heard.
        source.Clip = null;
        var tracks = new[] { Clip(0.2f, "a"), Clip(0.3f, "b") };
        var played = new List<string>();
        source.StartRoutine(Playlist());
        host.Step(60);
        // The tracks last 12 and 18 frames, so the third start comes soon after frame 30. Only the
        // first three names are compared, because the endless playlist may have gone further by
        // frame 60.
        Assert.Equal(["a", "b", "a"], played[..3]);

        System.Collections.IEnumerator Playlist()
        {
            for (var i = 0; ; i++)
            {
                source.Clip = tracks[i % 2];
                source.Play();
                played.Add(source.Clip.Name);
                // The routine sleeps until the source's own clock runs out, so with no device the
                // next track still gets its turn.
                yield return new WaitUntil(() => !source.IsPlaying);
            }
        }
    }

    [Fact]
    public void PlayRestartsAndDisablingStops()
    {
        var (host, source) = Stage(0.5f);
        using var _ = host;
        source.Play();
        host.Step(20);
        source.Play();
        Assert.Equal(0, source.Time);
        // Without the restart, 40 frames would have outlasted the 30-frame clip.
        host.Step(20);
        Assert.True(source.IsPlaying);   // 40 frames in, but restarted at 20

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();                   // a disabled source stays silent
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnEnableStartsEachTimeItIsEnabled()
    {
        var (host, source) = Stage(0.5f);
        using var _ = host;
        Assert.False(source.IsPlaying);
        source.PlayOnEnable = true;
        // PlayOnEnable acts when the source becomes enabled, so it is switched off and on again.
        // Switching the whole object off and on must have the same effect.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlace()
    {
        var (host, source) = Stage(0.5f);
        using var _ = host;
        source.Play();
        host.Step(10);
        source.Pause();
        // A hundred frames are far more than the clip's 30, so a clock that ran on during the
        // pause would have ended it.
        host.Step(100);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(10 / 60f, source.Time, 3);
    }

    /// <summary>
    /// Writes each command down as text and reports nothing back, so the end of a clip must come
    /// from the engine's side as a stop call.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Log { get; } = [];
        public string Name => "recording";
        public void Play(int voice, AudioClip clip, float volume, bool loop) => Log.Add($"play {voice} {clip.Name} {volume} {loop}");
        public void Stop(int voice) => Log.Add($"stop {voice}");
        public void Pause(int voice) => Log.Add($"pause {voice}");
        public void Resume(int voice) => Log.Add($"resume {voice}");
        public void SetVolume(int voice, float volume) => Log.Add($"volume {voice} {volume}");
        public void SetLoop(int voice, bool loop) => Log.Add($"loop {voice} {loop}");
        public void Dispose() { }
    }

    [Fact]
    public void DeviceHearsVolumeMuteLoopAndTheEnd()
    {
        var (host, source) = Stage(0.1f);
        using var _ = host;
        var device = new RecordingDevice();
        host.Engine.Audio.Device = device;
        source.Volume = 0.5f;
        source.Play();
        // Settings reach the device during a step and not in the setter, so the play call already
        // carries volume 0.
        source.Mute = true;
        host.Step();
        source.Mute = false;
        source.Loop = true;
        host.Step();
        source.Loop = false;
        // The clip lasts 6 frames. Two have passed, so ten more let it run out once the loop is
        // off.
        host.Step(10);

        // Muted in the frame it started, it reaches the device silent: no blip at the old volume.
        Assert.Equal(["play 1 clip 0 False", "volume 1 0.5", "loop 1 True", "loop 1 False", "stop 1"], device.Log);
    }

    [Fact]
    public void OneShotsOverlapTheClipAndStopWithTheSource()
    {
        var (host, source) = Stage(1f);
        using var _ = host;
        var device = new RecordingDevice();
        host.Engine.Audio.Device = device;
        source.Volume = 0.5f;
        source.Play();
        // A one-shot's volume is the source's times its own scale: 0.5 * 0.5 = 0.25 here, and 0.5
        // for the next, which has no scale given.
        source.PlayOneShot(Clip(0.1f, "blip"), 0.5f);
        source.PlayOneShot(Clip(0.1f, "blip"));
        Assert.Equal(3, host.Engine.Audio.VoiceCount);
        // Ten frames outlast the 6-frame blips but not the one-second clip.
        host.Step(10);
        Assert.Equal(1, host.Engine.Audio.VoiceCount);   // the blips ended, the clip goes on
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Clip(0.5f, "long"));
        source.Stop();
        Assert.Equal(0, host.Engine.Audio.VoiceCount);
        Assert.Contains("play 2 blip 0.25 False", device.Log);
        Assert.Contains("play 3 blip 0.5 False", device.Log);
    }
}
