/*
 * Turns a YAML song into an audio clip in two stages. ParseSong checks the text and flattens each
 * channel's patterns, sequence and repeats into a list of timed events; Render then mixes those
 * events into one buffer. Load and Parse run both stages at once, while LoadInBackground parses on
 * the calling thread and hands Render to a worker. SampleCount serves both stages, so the length
 * announced for a clip is the length that gets rendered. The Song is not changed after parsing,
 * which lets the worker read it without a lock.
 */
using Tovasko.Runtime.Audio;
using YamlDotNet.RepresentationModel;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Assets;

/// A `*.music.yaml` source: a tempo and channels of note patterns, rendered to one loopable clip
/// whose length is exactly (song steps) × (step duration). Note tails that run past the end wrap
/// round to the start, so the loop is seamless; a short fade at both edges avoids clicks.
/// The format is described in content/art/README.md.
public static class Music
{
    public const string Extension = ".music.yaml";

    public static AudioClip Load(string file, string name, int sampleRate = AudioClip.DefaultSampleRate) =>
        Parse(file, name, YamlNodes.ReadTextOrThrow(file), sampleRate);

    public static AudioClip Parse(string file, string name, string text, int sampleRate = AudioClip.DefaultSampleRate) =>
        new(name, Render(ParseSong(file, text), sampleRate), sampleRate);

    /// Reads and checks the source now (faults are thrown here, as by `Load`) and renders the
    /// samples on a worker thread: a scene names its songs long before it plays one, and
    /// rendering takes far longer than reading.
    public static AudioClip LoadInBackground(string file, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        // Parsing stays outside the task so that a faulty file throws to the caller here, not
        // later when the samples are wanted.
        var song = ParseSong(file, YamlNodes.ReadTextOrThrow(file));
        return new AudioClip(name, SampleCount(song, sampleRate), Task.Run(() => Render(song, sampleRate)), sampleRate);
    }

    /// <summary>
    /// Rounds the whole song once, not step by step. 64 steps of 0.125 s at 44100 Hz give 352800
    /// samples; the lower bound of 1 keeps the buffer from being empty.
    /// </summary>
    static int SampleCount(Song song, int sampleRate) => Math.Max(1, (int)Math.Round(song.Steps * song.StepSeconds * sampleRate));

    /// Steps per second and the total steps, for tests and tools.
    public static (double StepSeconds, int Steps) Measure(string file, string text)
    {
        // The first value returned is the length of one step in seconds, for example 0.125 at 120
        // bpm with 4 steps per beat.
        var song = ParseSong(file, text);
        return (song.StepSeconds, song.Steps);
    }

    /// <summary>
    /// Step counts from the start of the channel, before the channel is repeated to fill the song.
    /// Gate is in seconds: how long the voice sounds before its release begins.
    /// </summary>
    sealed record Event(int Step, int Length, Voice Voice, float PitchScale, float Gate);

    /// <summary>
    /// Steps is the length of the longest channel; the count stored with each channel divides it
    /// exactly, and Render relies on that.
    /// </summary>
    sealed record Song(double StepSeconds, int Steps, float Volume, float Fade, List<(string Name, int Steps, List<Event> Events)> Channels);

    /// <summary>
    /// Ten minutes, compared with the song's length after repeats and sequences are unrolled.
    /// </summary>
    const double MaxSeconds = 600;

    static Song ParseSong(string file, string text)
    {
        var root = YamlNodes.ParseOrThrow(file, text);
        var f = new Fields(file, root, "music");
        var bpm = f.RequiredFloat("bpm", 20f, 400f);
        var stepsPerBeat = f.Int("stepsPerBeat", 4, 1, 16);
        var volume = f.Float("volume", 1f, 0f, 1f);
        var fade = f.Float("fade", 0.005f, 0f, 2f);
        var channelsNode = f.Required("channels");
        f.CheckUnknown();
        if (channelsNode is not YamlMappingNode channelMap || channelMap.Children.Count == 0)
            throw f.Error(channelsNode, "music: 'channels' must map channel names to instruments and patterns");
        // Seconds per step: at 120 bpm and 4 steps per beat, 60 / 120 / 4 = 0.125. It is kept as a
        // double so that long songs stay on the beat.
        var stepSeconds = 60.0 / bpm / stepsPerBeat;

        // The YAML node travels with each channel because the length checks can only run once
        // every channel has been read, and their errors still need a line to point at.
        var channels = new List<(string, int, List<Event>, YamlNode)>();
        foreach (var (keyNode, value) in channelMap.Children)
        {
            var channel = ((YamlScalarNode)keyNode).Value ?? "";
            var c = new Fields(file, value, $"channel '{channel}'");
            Voice? instrument = null;
            Dictionary<string, (Voice Voice, float Duration)>? kit = null;
            var slide = 0f;
            if (c.Optional("instrument") is { } instNode)
            {
                var inst = new Fields(file, instNode, $"channel '{channel}' instrument");
                instrument = VoiceFields.Read(inst, withPitch: false);
                slide = inst.Float("slide", 0f, -48f, 48f);
                inst.CheckUnknown();
            }
            if (c.Optional("kit") is { } kitNode)
            {
                if (instrument is not null)
                    throw c.Error(kitNode, $"{c.What}: has both 'instrument' and 'kit'; a channel plays one of them");
                if (kitNode is not YamlMappingNode kitMap || kitMap.Children.Count == 0)
                    throw c.Error(kitNode, $"{c.What}: 'kit' must map hit names (such as K, S, h) to sounds");
                kit = new(StringComparer.Ordinal);
                foreach (var (hitKey, hitNode) in kitMap.Children)
                {
                    var hit = ((YamlScalarNode)hitKey).Value ?? "";
                    // Hit names share the step text with rests, holds, bar marks and notes, so a
                    // name that could be read as one of those is refused. One with a space in it
                    // could never match, as Tokens splits there.
                    if (hit.Length == 0 || hit is "." or "-" or "|" || hit.Any(char.IsWhiteSpace) || VoiceFields.TryNote(hit, out _))
                        throw c.Error(hitKey, $"{c.What}: kit hit name '{hit}' must be a word that is not '.', '-', '|' or a note name");
                    var hf = new Fields(file, hitNode, $"{c.What} kit hit '{hit}'");
                    var voice = VoiceFields.Read(hf, withPitch: true);
                    var duration = hf.RequiredFloat("duration", 0.005f, 10f);
                    hf.CheckUnknown();
                    kit[hit] = (voice, duration);
                }
            }
            if (instrument is null && kit is null)
                throw c.Error(value, $"{c.What}: needs an 'instrument' (for notes) or a 'kit' (for drum hits)");
            // In semitones, and added to notes only; kit hits keep their own pitch.
            var transpose = c.Int("transpose", 0, -48, 48);
            var repeat = c.Int("repeat", 1, 1, 1000);

            // Patterns: a single 'pattern', or named 'patterns' played in 'sequence' order.
            var patterns = new List<(string Name, YamlNode Node)>();
            // A lone pattern is stored under the empty name, which is how the sequence check below
            // tells it from named patterns.
            if (c.Optional("pattern") is { } single)
            {
                if (c.Has("patterns"))
                    throw c.Error(single, $"{c.What}: has both 'pattern' and 'patterns'");
                patterns.Add(("", single));
            }
            else if (c.Optional("patterns") is YamlMappingNode named && named.Children.Count > 0)
            {
                foreach (var (pk, pv) in named.Children)
                    patterns.Add((((YamlScalarNode)pk).Value ?? "", pv));
            }
            else
            {
                throw c.Error(value, $"{c.What}: needs a 'pattern' or a mapping of named 'patterns'");
            }
            // What is actually played, in order. A name may occur several times in the sequence;
            // without a sequence each pattern plays once, in file order.
            var order = new List<(string Name, YamlNode Node)>();
            if (c.Optional("sequence") is { } seqNode)
            {
                if (patterns.Count == 1 && patterns[0].Name == "")
                    throw c.Error(seqNode, $"{c.What}: 'sequence' needs named 'patterns'");
                foreach (var item in c.Sequence(seqNode, "sequence").Children)
                {
                    var pname = c.Scalar(item, "sequence");
                    var found = patterns.FindIndex(p => p.Name == pname);
                    if (found < 0)
                        throw c.Error(item, $"{c.What}: sequence names unknown pattern '{pname}' (patterns: {string.Join(", ", patterns.Select(p => p.Name))})");
                    order.Add(patterns[found]);
                }
                if (order.Count == 0)
                    throw c.Error(seqNode, $"{c.What}: 'sequence' is empty");
            }
            else
            {
                order.AddRange(patterns);
            }
            c.CheckUnknown();

            var tokens = new List<(string Token, YamlNode Node, int Index)>();
            // Each pattern is split once and its steps reused wherever it is played. One that the
            // sequence leaves out must still have steps, but its note names are not checked, since
            // only played tokens reach the loop below.
            var parsedPatterns = new Dictionary<string, List<(string, YamlNode, int)>>();
            foreach (var (pname, pnode) in patterns)
                parsedPatterns[pname] = Tokens(c, pnode, pname);
            // The whole order is repeated, not each pattern: A, B with repeat 2 plays A B A B.
            for (var r = 0; r < repeat; r++)
                foreach (var (pname, _) in order)
                    tokens.AddRange(parsedPatterns[pname]);

            var events = new List<Event>();
            for (var i = 0; i < tokens.Count; i++)
            {
                var (token, node, index) = tokens[i];
                // Holds are consumed by the look-ahead of the note before them. One met here after
                // a rest, or at the very start, has nothing to hold and counts as silence.
                if (token is "." or "-")
                    continue;
                // "C4 - - ." gives a length of 3. Patterns are already joined, so a pattern that
                // opens with '-' lengthens the last note of the one before it; a hold does not
                // reach from the channel's end back to its start.
                var length = 1;
                while (i + length < tokens.Count && tokens[i + length].Token == "-")
                    length++;
                if (kit is not null)
                {
                    if (!kit.TryGetValue(token, out var hit))
                        throw c.Error(node, $"{c.What}: step {index + 1}: '{token}' is not a hit of the kit ({string.Join(", ", kit.Keys)}) nor '.' or '-'");
                    // A hit lasts its own duration whatever the number of holds after it. The
                    // release is taken off so that it ends on time: 0.3 s with a release of 0.1 s
                    // leaves a gate of 0.2 s. A release longer than the duration leaves a gate of
                    // 0.
                    var release = MathF.Max(hit.Voice.Release, Voice.MinEdge);
                    events.Add(new Event(i, length, hit.Voice, 1f, MathF.Max(0f, hit.Duration - release)));
                }
                else
                {
                    if (!VoiceFields.TryNote(token, out var midi))
                        throw c.Error(node, $"{c.What}: step {index + 1}: '{token}' is not a note (such as C4, F#3, Bb2), '.' (rest) or '-' (hold)");
                    midi += transpose;
                    var hz = VoiceFields.MidiToHz(midi);
                    // A note's gate covers its steps in full and the release follows after it,
                    // which is why tails can run past the end of the song.
                    var gate = (float)(length * stepSeconds);
                    // The instrument cannot be null here: a channel without a kit was refused
                    // above unless it had one. The copy carries this note's pitch; a slide of 12
                    // ends an octave up, at twice the frequency, and 0 holds the pitch.
                    var voice = instrument! with
                    {
                        StartHz = hz,
                        EndHz = hz * MathF.Pow(2f, slide / 12f),
                    };
                    events.Add(new Event(i, length, voice, 1f, gate));
                }
            }
            channels.Add((channel, tokens.Count, events, value));
        }

        var steps = channels.Max(ch => ch.Item2);
        // A loop longer than this is no loop: it would only fill memory (minutes of samples).
        if (steps * stepSeconds > MaxSeconds)
            throw f.Error(channelsNode, $"music: the song lasts {steps * stepSeconds / 60:0.#} minutes; a loop may last {MaxSeconds / 60:0} minutes at most");
        foreach (var (channel, count, _, node) in channels)
        {
            if (count == 0)
                throw f.Error(node, $"channel '{channel}' has no steps");
            // With a longest channel of 64 steps, one of 16 plays four times, while one of 24 is
            // refused because its last round would be cut off.
            if (steps % count != 0)
                throw f.Error(node, $"channel '{channel}' is {count} steps long, which does not divide the song's {steps} steps (the longest channel); shorter channels repeat to fill the song");
        }
        return new Song(stepSeconds, steps, volume, fade, channels.Select(ch => (ch.Item1, ch.Item2, ch.Item3)).ToList());
    }

    static List<(string, YamlNode, int)> Tokens(Fields c, YamlNode node, string pattern)
    {
        var what = pattern == "" ? "pattern" : $"pattern '{pattern}'";
        if (node is not YamlScalarNode { Value: { } text })
            throw c.Error(node, $"{c.What}: {what} must be text of steps, e.g. \"C4 . E4 - G4 . . .\"");
        var list = new List<(string, YamlNode, int)>();
        foreach (var token in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            // The index skips bar marks, so errors count steps as they are played: in "C4 . | E4"
            // the E4 is step 3.
            list.Add((token, node, list.Count));
        }
        if (list.Count == 0)
            throw c.Error(node, $"{c.What}: {what} has no steps");
        return list;
    }

    static float[] Render(Song song, int sampleRate)
    {
        var buffer = new float[SampleCount(song, sampleRate)];
        foreach (var (_, count, events) in song.Channels)
        {
            var repeats = song.Steps / count;
            for (var r = 0; r < repeats; r++)
                foreach (var e in events)
                {
                    // Each start is worked out from the song's beginning, so rounding errors do
                    // not add up. Step 10 at 0.125 s and 44100 Hz starts at sample 55125.
                    var start = (int)Math.Round((r * count + e.Step) * song.StepSeconds * sampleRate);
                    var voice = song.Volume == 1f ? e.Voice : e.Voice with { Volume = e.Voice.Volume * song.Volume };
                    voice.Render(buffer, start, e.Gate, sampleRate, wrap: true, e.PitchScale);
                }
        }
        // At most half the buffer, so the fade-in and fade-out never overlap. A fade of 0 skips
        // the loop and with it the division.
        var fade = Math.Min(buffer.Length / 2, (int)(song.Fade * sampleRate));
        for (var i = 0; i < fade; i++)
        {
            // The half step keeps the gain off exact 0 and 1: four samples get 0.125, 0.375, 0.625
            // and 0.875, mirrored at the end.
            var g = (i + 0.5f) / fade;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
        // Runs after all voices are summed, since channels that are fine alone can exceed full
        // scale together.
        Voice.SoftLimit(buffer);
        return buffer;
    }
}
