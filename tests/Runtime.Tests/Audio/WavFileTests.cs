/*
 * Writes WAV files and reads them back through Stem while the writers are still open. The first
 * test drives a WavWriter by hand through write, flush and dispose, and the second lets
 * WavStemFiles decide when to flush. Each test gets its own folder, since xUnit makes a new
 * instance for each and disposes it afterwards.
 */
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Tests.Sound;

/// The WAV files of `--audio-out`: whole and playable whenever they are read.
public sealed class WavFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-wav-").FullName;

    public void Dispose()
    {
        // A folder that can't be removed must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_header_counts_what_is_on_disk_at_every_flush_so_a_run_cut_short_leaves_a_valid_file()
    {
        var path = Path.Combine(_dir, "cut.wav");
        var writer = new WavWriter(path, 22050);
        Assert.Empty(Stem.Read(path).Samples);          // valid before any sound

        writer.Write([0.5f, -0.5f, 1f, -1f, 2f, float.NaN]);
        writer.Flush();
        writer.Write([0.25f]);                         // written, not flushed: the process dies here
        var read = Stem.Read(path);
        Assert.Equal(22050, read.SampleRate);
        // The seventh sample is not counted yet. Values beyond 1 are held at 1, and NaN becomes 0.
        Assert.Equal([0.5f, -0.5f, 1f, -1f, 1f, 0f], read.Samples.Select(s => MathF.Round(s, 3)));

        writer.Dispose();
        Assert.Equal(7, Stem.Read(path).Samples.Length);
    }

    [Fact]
    public void Three_files_take_the_music_the_effects_and_the_mix_and_flush_every_quarter_second()
    {
        var log = new GameLog(toConsole: false);
        using var files = new WavStemFiles(Path.Combine(_dir, "run"), 22050, log);
        // A quarter second is 5512.5 samples, so this single write of 6000 passes the mark. The
        // three levels differ, so swapped files would show.
        files.Write(Enumerable.Repeat(0.25f, 6000).ToArray(), Enumerable.Repeat(0.5f, 6000).ToArray(), Enumerable.Repeat(0.75f, 6000).ToArray());
        // Over a quarter second: on disk already, with the engine still running.
        foreach (var (name, value) in new[] { ("music.wav", 0.25f), ("effects.wav", 0.5f), ("mix.wav", 0.75f) })
        {
            var stem = Stem.Read(Path.Combine(_dir, "run", name));
            Assert.Equal(6000, stem.Samples.Length);
            Assert.All(stem.Samples, s => Assert.Equal(value, s, 3));
        }
        Assert.Empty(log.Lines);
    }
}
