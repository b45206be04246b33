/*
 * Points ALSA at a configuration written for the test, opens DesktopAudio on a headless engine,
 * and drives an AudioSource by stepping frames. UseAlsa has to run before Open, because the
 * configuration is looked up when the device opens. One test expects the fallback to
 * NullAudioDevice; the other expects the card's stream to be added to a mixer that is already
 * installed. Each closes the layer in a finally block, so a failed assertion does not leave
 * process-wide audio open for the next test.
 */
using System.Runtime.InteropServices;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Runtime.Tests.Desktop;

/// The Raylib audio layer against ALSA configured to have no card at all, or a null card that
/// accepts sound and plays it nowhere. Raylib's audio is process-wide, so these run in one class.
public sealed class DesktopAudioTests
{
    /// <summary>
    /// The C library's setenv is called directly because .NET on Unix keeps its own copy of the
    /// environment, and changes made there do not reach native code such as ALSA.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    static readonly string Folder = Directory.CreateTempSubdirectory("tovasko-alsa-").FullName;

    // ALSA reads its configuration path from the process environment each time a device opens.
    static bool UseAlsa(string config)
    {
        // Off Linux the result is false and the calling test returns early, so it passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return false;
        var path = Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(path, config);
        return SetNativeEnvironment("ALSA_CONFIG_PATH", path, 1) == 0;
    }

    const string NullCard = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    static AudioClip Tone(float seconds) =>
        new("tone", Enumerable.Range(0, (int)(seconds * AudioClip.DefaultSampleRate)).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray());

    [Fact]
    public void WithoutACardTheGameLogsOneLineAndSourcesStillRunTheirClock()
    {
        if (!UseAlsa("pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n")) return;
        using var host = new HeadlessHost();
        var layer = new DesktopAudio();
        layer.Open(host.Engine);
        try
        {
            Assert.False(layer.HasDevice);
            Assert.IsType<NullAudioDevice>(host.Engine.Audio.Device);
            Assert.Single(host.Engine.Log.Lines, l => l.Text.Contains("without sound"));

            var source = host.Engine.CreateObject("Music").AddComponent<AudioSource>();
            source.Clip = Tone(0.25f);
            source.Play();
            // A 0.25 s clip lasts 15 frames of 1/60 s: it still plays after 14 and has ended after
            // one more, with the frames alone moving its clock.
            host.Step(14);
            Assert.True(source.IsPlaying);
            host.Step(1);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            layer.Close(host.Engine);
        }
    }

    [Fact]
    public void NullCardPlaysTheMixersSoundAndTheFilesMixerIsJoinedNotReplaced()
    {
        if (!UseAlsa(NullCard)) return;
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        var heard = new Heard();
        mixer.AddOutput(heard);
        // The mixer goes in before the layer opens, so that Open finds one to join.
        host.Engine.Audio.Device = mixer;
        var layer = new DesktopAudio();
        layer.Open(host.Engine);
        try
        {
            Assert.True(layer.HasDevice, string.Join("\n", host.Engine.Log.Lines));
            Assert.Same(mixer, host.Engine.Audio.Device);
            var source = host.Engine.CreateObject("Player").AddComponent<AudioSource>();
            source.Clip = Tone(2f);
            source.Loop = true;
            source.Play();
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                Thread.Sleep(2);   // let the card drain a piece or two
            }
            var stream = layer.Stream!;
            Assert.True(stream.IsPlaying);
            Assert.True(stream.PiecesFed >= 2, $"{stream.PiecesFed} pieces reached the card");
            // The tone peaks at 0.2, so half of that is enough to show it reached the mix and was
            // not silence.
            Assert.True(heard.Loudest > 0.1f);
        }
        finally
        {
            layer.Close(host.Engine);
        }
        // The card's stream is gone; the files' mixer stays with the engine.
        Assert.Same(mixer, host.Engine.Audio.Device);
        // Close must take out its own stream and leave the other output, Heard, in place.
        Assert.Empty(mixer.Outputs.OfType<RaylibMixStream>());
        Assert.Single(mixer.Outputs);
    }

    sealed class Heard : IMixOutput
    {
        public float Loudest;
        public void Write(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix)
        {
            // Samples swing both ways around zero, so the peak is kept as the largest absolute
            // value over all writes.
            foreach (var s in mix) Loudest = Math.Max(Loudest, Math.Abs(s));
        }
        public void Dispose() { }
    }
}
