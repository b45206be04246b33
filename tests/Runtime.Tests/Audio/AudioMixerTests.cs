/*
 * Plays clips through a headless engine into an AudioMixer and compares the captured samples with
 * values worked out from the clips. Stage builds the chain: a source on the engine, the mixer as
 * audio device and a Capture as the mixer's output. A test then sets up the source, steps frames
 * and reads the lists in Capture, which grow by one block a frame. Stage hands over the host
 * undisposed, so the calling test owns it.
 */
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Tests.Sound;

/// The mixer renders what the audio module plays, sample for sample, frame by frame.
public sealed class AudioMixerTests
{
    // Distinct, small values: any sample out of place or out of time shows.
    static AudioClip Ramp(int samples, string name = "ramp") =>
        new(name, Enumerable.Range(0, samples).Select(i => (i + 1) / 4096f).ToArray());

    /// <summary>
    /// Appends each block to flat lists, so a test can index samples across frame borders. Sizes
    /// keeps the block lengths, which are needed to find where a frame ends.
    /// </summary>
    sealed class Capture : IMixOutput
    {
        public readonly List<float> Music = [], Effects = [], Mix = [];
        public readonly List<int> Sizes = [];
        public void Write(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix)
        {
            // A span is valid only during the call, so the samples are copied out.
            Music.AddRange(music.ToArray());
            Effects.AddRange(effects.ToArray());
            Mix.AddRange(mix.ToArray());
            Sizes.Add(mix.Length);
        }
        public void Dispose() { }
    }

    /// <summary>
    /// The source keeps its default group, which is why its sound is expected in Effects and not in
    /// Music.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source, Capture Heard) Stage(AudioClip clip)
    {
        var host = new HeadlessHost();
        var mixer = new AudioMixer();
        var heard = new Capture();
        mixer.AddOutput(heard);
        host.Engine.Audio.Device = mixer;
        var source = host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return (host, source, heard);
    }

    /// <summary>
    /// Indexes past the clip's end give 0, so a count longer than the clip also checks the silence
    /// after it.
    /// </summary>
    static float[] Expected(AudioClip clip, int from, int count, float volume = 1) =>
        Enumerable.Range(from, count).Select(i => i < clip.Samples.Length ? clip.Samples[i] * volume : 0).ToArray();

    [Fact]
    public void Frames_of_a_sixtieth_render_their_share_and_a_clip_plays_whole_then_silence()
    {
        var clip = Ramp(1000);   // 2.7 frames
        var (host, source, heard) = Stage(clip);
        using var _ = host;
        source.Play();
        host.Step(60);

        // At 22050 samples a second a frame is due 367.5, so blocks alternate between 367 and 368
        // and 60 frames add up to exactly 22050.
        Assert.Equal(22050, heard.Mix.Count);
        Assert.All(heard.Sizes, n => Assert.InRange(n, 367, 368));
        Assert.Equal(Expected(clip, 0, 22050), heard.Effects);
        Assert.All(heard.Music, s => Assert.Equal(0, s));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.VoiceCount);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_stop_silences_from_the_next_frame()
    {
        var clip = Ramp(500);
        var (host, source, heard) = Stage(clip);
        using var _ = host;
        source.Loop = true;
        source.Play();
        host.Step(10);
        source.Stop();
        host.Step(2);

        // Ten frames make 3675 samples, or 7.35 passes of the clip, so the wrap is crossed seven
        // times.
        var played = heard.Effects.Take(heard.Sizes.Take(10).Sum()).ToArray();
        Assert.Equal(played.Select((_, i) => clip.Samples[i % 500]), played);
        Assert.All(heard.Effects.Skip(played.Length), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Volume_mute_pause_and_the_players_group_volumes_apply_from_the_frame_they_are_set()
    {
        var clip = Ramp(22050);
        var (host, source, heard) = Stage(clip);
        using var _ = host;
        var music = host.Engine.CreateObject("Music").AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Clip = Ramp(22050, "track");
        host.Engine.PlayerOptions.MusicVolume = 50;
        source.Volume = 0.5f;
        source.Play();
        music.Play();
        host.Step(2);                 // 735 samples at half volume
        source.Mute = true;
        host.Step(1);                 // 367 muted, the clip runs on
        source.Mute = false;
        source.Pause();
        host.Step(1);                 // 368 paused: nothing, the place kept
        source.UnPause();
        host.Step(1);                 // 367 more from where it was

        // The muted 367 samples still move the place on and the paused 368 do not, so the last
        // block starts at 735 + 367 = 1102.
        var expected = Expected(clip, 0, 735, 0.5f)
            .Concat(new float[367])
            .Concat(new float[368])
            .Concat(Expected(clip, 735 + 367, 367, 0.5f));
        Assert.Equal(expected, heard.Effects);
        Assert.Equal(Expected(music.Clip, 0, heard.Music.Count, 0.5f), heard.Music);
        Assert.Equal(heard.Music.Zip(heard.Effects, (m, e) => m + e), heard.Mix);
    }

    [Fact]
    public void A_clip_at_another_rate_is_read_at_its_own_speed()
    {
        var clip = new AudioClip("slow", Enumerable.Range(0, 200).Select(i => i / 200f).ToArray(), sampleRate: 11025);
        var (host, source, heard) = Stage(clip);
        using var _ = host;
        source.Play();
        host.Step(2);
        // At half the output rate each step advances half a clip sample: output 1 lies between
        // samples 0 and 1, and output 200 falls on sample 100.
        Assert.Equal(0.5f / 200, heard.Effects[1], 5);     // half way between its first two samples
        Assert.Equal(100 / 200f, heard.Effects[200], 5);
        Assert.Equal(0, heard.Effects[400]);               // its 200 samples last 400 of ours
    }
}
