/*
 * Starts the game as a child process that records its sound, waits until the mix file on disk has
 * grown enough, and kills it. The three WAV files are then read back through Stem, which must find
 * whole files with at least a second of sound. The child has to be dead before the files are read.
 */
using System.Diagnostics;

namespace Tovasko.Runtime.Tests.App;

/// `--audio-out` files survive the game being killed mid-run: each is a whole WAV up to its
/// last flush.
public sealed class AudioOutKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-audio-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Files_of_a_killed_run_are_valid_wavs_of_the_sound_so_far()
    {
        var audio = Path.Combine(_dir, "audio");
        var mix = Path.Combine(audio, "mix.wav");
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll"));
        // Long enough never to end by itself before it is killed (5 minutes of game time).
        foreach (var a in new[] { "--headless", "--scene", "2", "--frames", "18000", "--data-dir", Path.Combine(_dir, "data"), "--audio-out", audio })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained and thrown away; a child that fills an unread pipe blocks, and
        // its sound files would stop growing.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var waited = Stopwatch.StartNew();
            // The wait ends once mix.wav passes 44 + 88,200 = 88,244 bytes, the child exits, or a
            // minute goes by.
            while (!(File.Exists(mix) && new FileInfo(mix).Length > 44 + 2 * 22050 * 2) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(20);
            Assert.False(p.HasExited, "the run ended before it could be killed");
        }
        finally
        {
            // Runs after a failed assert too, so no game outlives the test or holds the folder
            // that Dispose deletes.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        foreach (var name in new[] { "music.wav", "effects.wav", "mix.wav" })
        {
            var stem = Stem.Read(Path.Combine(audio, name), exact: false);   // the sizes agree and are all there
            Assert.True(stem.Frames >= 60, $"{name} holds {stem.Frames} frames");
        }
        Assert.True(Stem.Read(Path.Combine(audio, "music.wav"), exact: false).Rms(0, 60) > 0.01);
    }
}
