using System.Globalization;
using Tovasko.Runtime.Content;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Assets;

public enum Wave
{
    Square,
    Pulse,
    Triangle,
    Saw,
    Sine,
    Noise,
}

/// One synthesised voice: a band-limited chiptune oscillator with an envelope, pitch slide,
/// vibrato, arpeggio and an optional low-pass. Shared by sound effects and music instruments.
/// All times in seconds, pitches in Hz, pitch offsets in semitones.
public sealed record Voice
{
    public Wave Wave { get; init; } = Wave.Square;
    /// Duty cycle of the pulse wave, 0.05..0.95 (square is 0.5).
    public float Duty { get; init; } = 0.25f;
    public float Volume { get; init; } = 0.5f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    /// Level held after the decay, 0..1.
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.05f;
    public float StartHz { get; init; } = 440f;
    public float EndHz { get; init; } = 440f;
    /// Linear instead of exponential (musical) slide from start to end pitch.
    public bool LinearSlide { get; init; }
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    public float VibratoDelay { get; init; }
    public int[] Arpeggio { get; init; } = [];
    public float ArpeggioEvery { get; init; } = 0.05f;
    public bool ArpeggioLoop { get; init; } = true;
    /// One-pole low-pass cut-off in Hz; 0 for none.
    public float Lowpass { get; init; }
    public int Seed { get; init; } = 1;

    /// Smallest attack and release, so that no voice starts or stops with a click.
    public const float MinEdge = 0.002f;

    /// Adds the voice to `buffer` from sample `start`: the gate is held for `gate` seconds, then
    /// the release runs. `pitchScale` multiplies both start and end pitch (music notes).
    /// Samples past the end wrap round to the start when `wrap` is set (seamless loops), and are
    /// dropped otherwise.
    public void Render(float[] buffer, int start, float gate, int sampleRate, bool wrap, float pitchScale = 1f)
    {
        var attack = MathF.Max(Attack, MinEdge);
        var release = MathF.Max(Release, MinEdge);
        var total = gate + release;
        var count = (int)MathF.Ceiling(total * sampleRate);
        if (wrap && count > buffer.Length)
            count = buffer.Length;
        var levelAtGate = Level(gate, attack);
        var startHz = StartHz * pitchScale;
        var endHz = EndHz * pitchScale;
        var ratio = endHz / startHz;
        var slide = startHz != endHz;
        var phase = 0.0;
        var rng = (uint)Seed * 2654435761u + 0x9E3779B9u;
        if (rng == 0)
            rng = 1;
        var noise = NextNoise(ref rng);
        var lowpassA = Lowpass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * Lowpass / sampleRate) : 1f;
        var filtered = 0f;
        // The pulse wave without its DC offset, scaled so its peak stays at 1.
        var dutyDc = 2f * Duty - 1f;
        var dt = 0.0;
        var pulseScale = 1f / (1f + MathF.Abs(dutyDc));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            float env;
            if (t < gate)
                env = Level(t, attack);
            else
                env = levelAtGate * MathF.Max(0f, 1f - (t - gate) / release);

            // Pitch changes (slide, arpeggio, vibrato) run at a control rate of 16 samples.
            if ((i & 15) == 0)
            {
                var u = MathF.Min(1f, t / total);
                var hz = slide ? (LinearSlide ? startHz + (endHz - startHz) * u : startHz * MathF.Pow(ratio, u)) : startHz;
                var semis = 0f;
                if (Arpeggio.Length > 0)
                {
                    var step = (int)(t / ArpeggioEvery);
                    semis += Arpeggio[ArpeggioLoop ? step % Arpeggio.Length : Math.Min(step, Arpeggio.Length - 1)];
                }
                if (VibratoDepth != 0 && t >= VibratoDelay)
                    semis += VibratoDepth * MathF.Sin(2f * MathF.PI * VibratoRate * (t - VibratoDelay));
                if (semis != 0)
                    hz *= MathF.Pow(2f, semis / 12f);
                dt = Math.Min(0.5, hz / sampleRate);
            }

            float s;
            var p = (float)phase;
            switch (Wave)
            {
                case Wave.Square:
                    s = (p < 0.5f ? 1f : -1f) + PolyBlep(p, (float)dt) - PolyBlep(Frac(p + 0.5f), (float)dt);
                    break;
                case Wave.Pulse:
                    s = (p < Duty ? 1f : -1f) + PolyBlep(p, (float)dt) - PolyBlep(Frac(p - Duty + 1f), (float)dt) - dutyDc;
                    s *= pulseScale;
                    break;
                case Wave.Triangle:
                    s = 1f - 4f * MathF.Abs(p - 0.5f);
                    break;
                case Wave.Saw:
                    s = 2f * p - 1f - PolyBlep(p, (float)dt);
                    break;
                case Wave.Sine:
                    s = MathF.Sin(2f * MathF.PI * p);
                    break;
                default:
                    s = noise;
                    break;
            }
            phase += dt;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                if (Wave == Wave.Noise)
                    noise = NextNoise(ref rng);
            }
            filtered += lowpassA * (s - filtered);
            var index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                    break;
                index %= buffer.Length;
            }
            buffer[index] += filtered * env * Volume;
        }
    }

    float Level(float t, float attack)
    {
        if (t < attack)
            return t / attack;
        t -= attack;
        if (t < Decay)
            return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }

    static float Frac(float x) => x - MathF.Floor(x);

    static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }

    /// Keeps a mix inside -1..1 without a hard edge: linear up to 0.8, then a soft knee.
    public static void SoftLimit(float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var a = MathF.Abs(x);
            if (a > 0.8f)
                buffer[i] = MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
        }
    }
}

/// Reading voices, pitches and note names from YAML.
internal static class VoiceFields
{
    static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// Reads the voice fields of `f` (wave, duty, volume, envelope, vibrato, arpeggio, lowpass,
    /// seed, and pitch when `withPitch`). Does not check for unknown fields.
    public static Voice Read(Fields f, bool withPitch)
    {
        var v = new Voice();
        var waveNode = f.Optional("wave");
        if (waveNode is not null)
        {
            var w = f.Scalar(waveNode, "wave");
            if (!Enum.TryParse<Wave>(w, ignoreCase: true, out var wave) || !char.IsLetter(w[0]))
                throw f.Error(waveNode, $"{f.What}: unknown wave '{w}' (square, pulse, triangle, saw, sine, noise)");
            v = v with { Wave = wave };
        }
        v = v with
        {
            Duty = f.Float("duty", v.Wave == Wave.Square ? 0.5f : 0.25f, 0.05f, 0.95f),
            Volume = f.Float("volume", v.Volume, 0f, 1f),
            Lowpass = f.Float("lowpass", 0f, 0f, 20000f),
            Seed = f.Int("seed", 1),
        };
        if (f.Optional("duty") is { } dutyNode && v.Wave != Wave.Pulse)
            throw f.Error(dutyNode, $"{f.What}: 'duty' is only for the pulse wave");
        if (f.Optional("envelope") is { } envNode)
        {
            var e = new Fields(f.File, envNode, f.What + " envelope");
            v = v with
            {
                Attack = e.Float("attack", v.Attack, 0f, 10f),
                Decay = e.Float("decay", v.Decay, 0f, 10f),
                Sustain = e.Float("sustain", v.Sustain, 0f, 1f),
                Release = e.Float("release", v.Release, 0f, 10f),
            };
            e.CheckUnknown();
        }
        if (f.Optional("vibrato") is { } vibNode)
        {
            var e = new Fields(f.File, vibNode, f.What + " vibrato");
            v = v with
            {
                VibratoRate = e.RequiredFloat("rate", 0f, 100f),
                VibratoDepth = e.RequiredFloat("depth", 0f, 24f),
                VibratoDelay = e.Float("delay", 0f, 0f, 60f),
            };
            e.CheckUnknown();
        }
        if (f.Optional("arpeggio") is { } arpNode)
        {
            var e = new Fields(f.File, arpNode, f.What + " arpeggio");
            var steps = e.Sequence(e.Required("steps"), "steps");
            if (steps.Children.Count == 0)
                throw e.Error(steps, $"{e.What}: 'steps' must list semitone offsets, e.g. [0, 4, 7]");
            v = v with
            {
                Arpeggio = steps.Children.Select(n => e.ToInt(n, "steps", -48, 48)).ToArray(),
                ArpeggioEvery = e.RequiredFloat("every", 0.005f, 10f),
                ArpeggioLoop = e.Bool("loop", true),
            };
            e.CheckUnknown();
        }
        if (withPitch && f.Optional("pitch") is { } pitchNode)
        {
            if (pitchNode is YamlMappingNode)
            {
                var e = new Fields(f.File, pitchNode, f.What + " pitch");
                var startHz = Hz(e, e.Required("start"), "start");
                var endHz = e.Optional("end") is { } endNode ? Hz(e, endNode, "end") : startHz;
                var curve = e.String("slide") ?? "exp";
                if (curve is not ("exp" or "linear"))
                    throw e.Error(e.Required("slide"), $"{e.What}: 'slide' is exp or linear, not '{curve}'");
                v = v with { StartHz = startHz, EndHz = endHz, LinearSlide = curve == "linear" };
                e.CheckUnknown();
            }
            else
            {
                var hz = Hz(f, pitchNode, "pitch");
                v = v with { StartHz = hz, EndHz = hz };
            }
        }
        return v;
    }

    /// A pitch: a number of Hz or a note name such as A4, C#5 or Bb3.
    public static float Hz(Fields f, YamlNode node, string key)
    {
        var text = f.Scalar(node, key);
        if (TryNote(text, out var midi))
            return MidiToHz(midi);
        if (YamlNodes.TryFloat(text, out var hz) && hz >= 1f && hz <= 20000f)
            return hz;
        throw f.Error(node, $"{f.What}: '{key}' must be a note such as C5 or F#3, or Hz from 1 to 20000, not '{text}'");
    }

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// Note name to MIDI number: C4 is 60, A4 is 69. Sharps '#', flats 'b', octaves -1..9.
    public static bool TryNote(string text, out int midi)
    {
        midi = 0;
        if (text.Length < 2)
            return false;
        var index = Array.IndexOf(NoteNames, text[..1]);
        if (index < 0)
            return false;
        var rest = text.AsSpan(1);
        if (rest[0] == '#')
        {
            index++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b')
        {
            index--;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
            return false;
        midi = (octave + 1) * 12 + index;
        return midi is >= 0 and <= 127;
    }
}
