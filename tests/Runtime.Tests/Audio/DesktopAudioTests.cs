using System.Runtime.InteropServices;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Desktop;

namespace Tovasko.Runtime.Tests.Sound;

/// The Raylib audio layer against ALSA configured to have no card at all, or a null card that
/// accepts sound and plays it nowhere. Raylib's audio is process-wide, so these run in one class.
public sealed class DesktopAudioTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    static readonly string Folder = Directory.CreateTempSubdirectory("tovasko-alsa-").FullName;

    // ALSA reads its configuration path from the process environment each time a device opens.
    static bool UseAlsa(string config)
    {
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
    public void NullCardPlaysVoicesWithAliasesForOverlapsAndStopsThem()
    {
        if (!UseAlsa(NullCard)) return;
        using var host = new HeadlessHost();
        var layer = new DesktopAudio(streamAboveSeconds: 600);
        layer.Open(host.Engine);
        try
        {
            Assert.True(layer.HasDevice, string.Join("\n", host.Engine.Log.Lines));
            var device = Assert.IsType<RaylibAudioDevice>(host.Engine.Audio.Device);
            var source = host.Engine.CreateObject("Player").AddComponent<AudioSource>();
            // The null card plays as fast as the machine lets it: the clip is long enough to
            // still be sounding when checked on a busy machine.
            var jump = Tone(120f);
            source.Clip = jump;
            source.Play();
            source.PlayOneShot(jump);
            source.PlayOneShot(jump);
            host.Step();   // new voices reach the card at the end of the frame
            Assert.True(device.IsSounding(1));
            Assert.True(device.IsSounding(3));
            Assert.Equal(1, device.SoundCount);
            Assert.Equal(2, device.AliasCount);

            source.Stop();
            Assert.False(device.IsSounding(1));
            source.PlayOneShot(jump);   // a freed alias is used again
            host.Step();
            Assert.Equal(2, device.AliasCount);
            Assert.True(device.IsSounding(4));
        }
        finally
        {
            layer.Close(host.Engine);
        }
    }

    [Fact]
    public void LongClipsAreStreamedAndKeepSoundingWhileLoopingOrPaused()
    {
        if (!UseAlsa(NullCard)) return;
        using var host = new HeadlessHost();
        var layer = new DesktopAudio();
        layer.Open(host.Engine);
        try
        {
            var device = Assert.IsType<RaylibAudioDevice>(host.Engine.Audio.Device);
            var music = host.Engine.CreateObject("Music").AddComponent<AudioSource>();
            music.Clip = Tone(5f);
            music.Loop = true;
            music.Play();
            host.Step();
            Assert.Equal(1, device.StreamCount);
            Assert.Equal(0, device.SoundCount);
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                Thread.Sleep(2);   // let the card drain a piece or two, so feeding wraps round
            }
            Assert.True(device.IsSounding(1));
            music.Pause();
            host.Step();
            Assert.False(device.IsSounding(1));
            music.UnPause();
            Assert.True(device.IsSounding(1));
            music.Stop();
            Assert.Equal(0, device.StreamCount);
        }
        finally
        {
            layer.Close(host.Engine);
        }
    }

    [Fact]
    public void ClipThatCannotBecomeASoundStaysSilentAndIsNeverAliased()
    {
        // No device was opened: Raylib hands back invalid sounds, and aliasing one would end the process.
        var log = new GameLog(toConsole: false);
        using var device = new RaylibAudioDevice(log);
        var clip = Tone(0.1f);
        device.Play(1, clip, 1, loop: false);
        device.Play(2, clip, 1, loop: false);
        device.Update();
        Assert.False(device.IsSounding(1));
        Assert.Equal(0, device.AliasCount);
        Assert.Single(log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'tone'"));
    }
}
