/*
 * Checks the sound that SoundEffect and Music produce from YAML text, parsed directly without a
 * library or files. The tests do not compare with stored recordings. Instead they measure length,
 * peak range and loudness over chosen spans of samples, where a span's position follows from
 * delays, tempo and step counts. The last test covers the note names that pitches and patterns
 * rely on.
 */
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Audio;

namespace Tovasko.Runtime.Tests.Assets;

public sealed class SynthTests
{
    const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Root mean square, the loudness measure of these tests: 0 for silence, 1 for a full-scale
    /// square wave. The sum is a double so that long clips keep their precision, and an empty span
    /// gives 0 instead of NaN.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s)
            sum += x * x;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData("square")]
    [InlineData("pulse")]
    [InlineData("triangle")]
    [InlineData("saw")]
    [InlineData("sine")]
    [InlineData("noise")]
    public void EffectHasItsLengthIsAudibleAndStaysInRange(string wave)
    {
        // In a raw string with a single $ a brace opens a hole, so the literal braces of the YAML
        // are themselves inserted as strings.
        var clip = SoundEffect.Parse("jump.sfx.yaml", "jump", $"""
            wave: {wave}
            duration: 0.3
            volume: 0.9
            pitch: {"{"} start: C5, end: C6 {"}"}
            envelope: {"{"} attack: 0.01, decay: 0.05, sustain: 0.8, release: 0.1 {"}"}
            vibrato: {"{"} rate: 8, depth: 0.5 {"}"}
            arpeggio: {"{"} steps: [0, 4, 7], every: 0.04 {"}"}
            """);

        Assert.Equal("jump", clip.Name);
        Assert.Equal(Rate, clip.SampleRate);
        // Durations are rounded to whole samples, so one sample of difference is allowed.
        Assert.Equal(0.3f, clip.LengthSeconds, 1f / Rate);
        Assert.True(Rms(clip.Samples) > 0.1f, $"rms {Rms(clip.Samples)}");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Starts and ends quietly (no click).
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.02f);
    }

    [Fact]
    public void LoudLayersAreLimitedToMinusOneToOne()
    {
        // From 0.1 to 0.2 s all three layers sound at full volume, so their plain sum could go
        // well beyond 1.
        var clip = SoundEffect.Parse("loud.sfx.yaml", "loud", """
            layers:
              - { wave: square, pitch: 220, duration: 0.2, volume: 1 }
              - { wave: square, pitch: 221, duration: 0.2, volume: 1 }
              - { wave: saw, pitch: 330, duration: 0.3, volume: 1, delay: 0.1 }
            """);
        // The length is set by the layer that ends last: 0.1 s of delay plus 0.3 s of sound makes
        // 0.4 s, against 0.2 s for the others.
        Assert.Equal(0.4f, clip.LengthSeconds, 1f / Rate);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void NoiseIsDeterministicAndSeeded()
    {
        // The seed is part of the source, so equal text must give equal samples, and changing only
        // 7 to 8 must change them.
        const string source = "wave: noise\nduration: 0.1\npitch: 5000\nseed: 7";
        var a = SoundEffect.Parse("n.sfx.yaml", "n", source);
        var b = SoundEffect.Parse("n.sfx.yaml", "n", source);
        var c = SoundEffect.Parse("n.sfx.yaml", "n", source.Replace("seed: 7", "seed: 8"));
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
    }

    [Fact]
    public void DelayedLayerStartsLater()
    {
        var clip = SoundEffect.Parse("d.sfx.yaml", "d", """
            layers:
              - { wave: square, pitch: A4, duration: 0.1, delay: 0.2 }
            """);
        // The delay counts towards the length: 0.2 + 0.1 = 0.3 s.
        Assert.Equal(0.3f, clip.LengthSeconds, 1f / Rate);
        // The span stops at 0.19 s, a little before the layer enters at 0.2 s, and must be exactly
        // silent there.
        Assert.Equal(0f, Rms(clip.Samples.AsSpan(0, (int)(0.19f * Rate))));
        Assert.True(Rms(clip.Samples.AsSpan((int)(0.2f * Rate))) > 0.05f);
    }

    /// <summary>
    /// Three channels of different length and style. Pattern a has 8 steps and so has b, since the
    /// bar sign inside b only divides the text and is not a step.
    /// </summary>
    const string Song = """
        bpm: 120          # 8 steps per second at 4 steps a beat
        stepsPerBeat: 4
        channels:
          lead:
            instrument:
              wave: pulse
              duty: 0.25
              volume: 0.4
              envelope: { attack: 0.01, decay: 0.1, sustain: 0.6, release: 0.05 }
            patterns:
              a: "C5 . E5 . G5 - - ."
              b: |
                A4 - . . | F4 . G4 -
            sequence: [a, b, a]
            repeat: 2
          bass:
            instrument: { wave: triangle, volume: 0.5 }
            pattern: "C3 - - - G2 - - -"
          drums:
            kit:
              K: { wave: sine, pitch: { start: 150, end: 45 }, duration: 0.12, volume: 0.8 }
              h: { wave: noise, pitch: 8000, duration: 0.04, volume: 0.3, lowpass: 6000 }
            pattern: "K h h h"
        """;

    [Fact]
    public void MusicLengthIsStepsTimesStepDuration()
    {
        // Measure gives the timing without rendering. At 120 beats a minute a beat lasts 0.5 s,
        // and a quarter of that is 0.125 s a step.
        var (stepSeconds, steps) = Music.Measure("m.music.yaml", Song);
        var clip = Music.Parse("m.music.yaml", "m", Song);

        Assert.Equal(0.125, stepSeconds, 9);
        Assert.Equal(48, steps); // (8 + 8 + 8) × 2; bass (8) and drums (4) repeat to fill
        // At 8 steps a second, 48 steps fill 6 seconds. The length is exact, so release tails must
        // not make the clip longer.
        Assert.Equal(48 * Rate / 8, clip.Samples.Length);
        Assert.Equal(6f, clip.LengthSeconds, 1e-6f);
        Assert.True(Rms(clip.Samples) > 0.05f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Faded loop edges.
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01f && Math.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void NotesSoundOnTheirStepsAndRestsAreSilent()
    {
        // One beat a second and one step a beat make each step last one second, so step n, counted
        // from 0, starts at sample n × Rate. The fade is off so that it cannot alter the levels
        // measured at the edges.
        var clip = Music.Parse("m.music.yaml", "m", """
            bpm: 60
            stepsPerBeat: 1
            fade: 0
            channels:
              lead:
                instrument: { wave: square, volume: 0.5, envelope: { release: 0.05 } }
                pattern: ". . A4 - . . . ."
            """);
        Assert.Equal(8 * Rate, clip.Samples.Length);
        Assert.Equal(0f, Rms(clip.Samples.AsSpan(0, 2 * Rate)));
        // A4 starts on step 2 and the '-' holds it through step 3, so seconds 2 to 4 must sound.
        Assert.True(Rms(clip.Samples.AsSpan(2 * Rate, 2 * Rate)) > 0.2f);
        // The check for silence starts at second 5, not 4, which leaves room for the release to
        // die away.
        Assert.Equal(0f, Rms(clip.Samples.AsSpan(5 * Rate, 3 * Rate)));
    }

    [Fact]
    public void TailsPastTheEndWrapToTheStart()
    {
        // The only note is on the last step, so its release of 0.5 s reaches past the end of the 4
        // second loop.
        var clip = Music.Parse("m.music.yaml", "m", """
            bpm: 60
            stepsPerBeat: 1
            fade: 0
            channels:
              lead:
                instrument: { wave: square, volume: 0.5, envelope: { release: 0.5 } }
                pattern: ". . . A4"
            """);
        Assert.True(Rms(clip.Samples.AsSpan(0, Rate / 10)) > 0.05f, "the release of the last note rings on at the loop start");
        // By second 1 the wrapped tail is over, so the rest of the loop's opening is silent again.
        Assert.Equal(0f, Rms(clip.Samples.AsSpan(Rate, Rate)));
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B3", 59)]
    [InlineData("C-1", 0)]
    public void NoteNames(string note, int midi)
    {
        // Notes are numbered by semitone with 12 to an octave, and the octave changes at C: B3 is
        // 59 and C4 is 60. C-1 is the zero point, so C4 is 5 × 12 = 60, and A4 lies 9 higher at
        // 69. C#4 and Db4 are the same note.
        Assert.True(VoiceFields.TryNote(note, out var m));
        Assert.Equal(midi, m);
    }
}
