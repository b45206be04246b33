using System.Globalization;
using System.Numerics;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// Reads an animation controller file (`content/animation/NAME.anim.yaml`):
///
///     time: game                 # or real: runs while the time scale is 0
///     parameters: { Jump: trigger, Run: bool, Speed: float, Lives: int }
///     default: Idle              # else the first state
///     states:
///       Idle: { sprites: player/idle, rate: 6, loop: true }
///       Hurt:
///         sprites: [player/hurt/0, player/hurt/1]
///         rate: 10
///         tracks:
///           - { property: alpha, keys: [[0, 1], [0.2, 0.3], [0.4, 1]] }
///           - { property: material, name: _FlashAmount, keys: [[0, 1], [0.2, 0]] }
///         events:
///           - { time: 0.4, method: HurtOver, argument: 1 }
///     transitions:
///       - { from: Idle, to: Run, when: [Run] }
///       - { from: any, to: Hurt, when: [Hit], duration: 0.1 }
///       - { from: Hurt, to: Idle, exit: 1 }
public static class ControllerFile
{
    static readonly string[] TopKeys = ["time", "parameters", "default", "states", "transitions"];
    static readonly string[] StateKeys = ["sprites", "rate", "loop", "length", "speed", "tracks", "events"];
    static readonly string[] TransitionKeys = ["from", "to", "when", "exit", "duration"];

    public static AnimatorController? Load(string name, string path, AssetLibrary assets, ContentFaults faults)
    {
        var root = YamlNodes.LoadFile(path, faults, assets.ContentRoot);
        return root is null ? null : Parse(name, path, root, assets, faults);
    }

    public static AnimatorController Parse(string name, string path, YamlMappingNode root, AssetLibrary assets, ContentFaults faults)
    {
        void Fault(YamlNode? node, string message) => faults.Add(path, node, message);

        var realTime = false;
        var parameters = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        var states = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        var transitions = new List<AnimatorTransition>();
        string? defaultState = null;
        YamlNode? defaultNode = null;

        YamlNodes.CheckKeys(path, root, TopKeys, "controller", faults);

        if (YamlNodes.Get(root, "time") is { } timeNode)
        {
            switch (YamlNodes.Text(timeNode))
            {
                case "game": break;
                case "real": realTime = true; break;
                default: Fault(timeNode, $"'time' is game or real, not '{YamlNodes.Text(timeNode)}'"); break;
            }
        }

        if (YamlNodes.Get(root, "parameters") is { } paramsNode)
        {
            if (paramsNode is not YamlMappingNode pmap) Fault(paramsNode, "'parameters' maps names to trigger, bool, float or int");
            else
                foreach (var (pname, _, kindNode) in YamlNodes.Entries(pmap))
                {
                    var text = YamlNodes.Text(kindNode) ?? "";
                    var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    ParameterKind? kind = parts.Length == 0 ? null : parts[0] switch
                    {
                        "trigger" => ParameterKind.Trigger,
                        "bool" => ParameterKind.Bool,
                        "float" => ParameterKind.Float,
                        "int" => ParameterKind.Int,
                        _ => null,
                    };
                    if (kind is null)
                    {
                        Fault(kindNode, $"parameter '{pname}': the kind is trigger, bool, float or int (optionally with a start value, 'int 3'), not '{text}'");
                        continue;
                    }
                    float start = 0;
                    if (parts.Length > 1 && !StartValue(kind.Value, parts[1], out start))
                        Fault(kindNode, $"parameter '{pname}': '{parts[1]}' is not a start value for a {parts[0]}");
                    parameters[pname] = new AnimatorParameter(pname, kind.Value, start);
                }
        }

        if (YamlNodes.Get(root, "states") is not YamlMappingNode statesNode)
            Fault(YamlNodes.Get(root, "states") ?? root, "a controller needs 'states', a mapping of state names to clips");
        else
            foreach (var (sname, _, stateNode) in YamlNodes.Entries(statesNode))
            {
                var clip = ParseClip(stateNode, sname, path, assets, faults, out var speed);
                states[sname] = new AnimatorState(sname, clip, speed);
                defaultState ??= sname;
            }

        if (YamlNodes.Get(root, "default") is { } dn)
        {
            defaultNode = dn;
            defaultState = YamlNodes.Text(dn);
            if (defaultState is null || !states.ContainsKey(defaultState))
            {
                Fault(dn, $"default state '{defaultState}' is not a state of this controller{NearestName.Hint(defaultState ?? "", states.Keys)}");
                defaultState = states.Keys.FirstOrDefault();
            }
        }

        if (YamlNodes.Get(root, "transitions") is { } transNode)
        {
            if (transNode is not YamlSequenceNode tlist) Fault(transNode, "'transitions' must be a list");
            else
                foreach (var t in tlist)
                    if (ParseTransition(t, states, parameters, path, faults) is { } parsed) transitions.Add(parsed);
        }

        return new AnimatorController
        {
            Name = name,
            File = path,
            States = states,
            Parameters = parameters,
            Transitions = transitions,
            DefaultState = defaultState,
            RealTime = realTime,
        };
    }

    static bool StartValue(ParameterKind kind, string text, out float value)
    {
        value = 0;
        switch (kind)
        {
            case ParameterKind.Bool when YamlNodes.TryBool(text, out var b):
                value = b ? 1 : 0;
                return true;
            case ParameterKind.Float:
                return YamlNodes.TryFloat(text, out value);
            case ParameterKind.Int when YamlNodes.TryInt(text, out var i):
                value = i;
                return true;
            default:
                return false;
        }
    }

    static AnimationClip ParseClip(YamlNode node, string state, string path, AssetLibrary assets, ContentFaults faults, out float speed)
    {
        void Fault(YamlNode? n, string message) => faults.Add(path, n, message);
        speed = 1;
        if (YamlNodes.IsNull(node)) return new AnimationClip();
        if (node is not YamlMappingNode map)
        {
            Fault(node, $"state '{state}' must be a mapping (sprites, rate, loop, length, speed, tracks, events)");
            return new AnimationClip();
        }
        foreach (var (key, keyNode, _) in YamlNodes.Entries(map))
            if (!StateKeys.Contains(key)) Fault(keyNode, $"state '{state}': unknown key '{key}'{NearestName.Hint(key, StateKeys)}");

        float Number(string key, float fallback, float min)
        {
            var n = YamlNodes.Get(map, key);
            if (n is null) return fallback;
            if (YamlNodes.TryFloat(YamlNodes.Text(n), out var v) && v >= min) return v;
            Fault(n, $"state '{state}': '{key}' must be a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{YamlNodes.Text(n)}'");
            return fallback;
        }

        var frames = new List<Sprite>();
        if (YamlNodes.Get(map, "sprites") is { } spritesNode)
        {
            try
            {
                if (spritesNode is YamlScalarNode { Value: { } animation }) frames.AddRange(assets.GetFrames(animation));
                else if (spritesNode is YamlSequenceNode seq)
                    foreach (var s in seq) frames.Add(assets.GetSprite(YamlNodes.Text(s) ?? ""));
                else Fault(spritesNode, $"state '{state}': 'sprites' is sheet/animation or a list of sprite names");
            }
            catch (AssetNotFoundException e)
            {
                Fault(spritesNode, $"state '{state}': missing sprites: {e.Message}");
            }
            catch (ContentException e)
            {
                Fault(spritesNode, $"state '{state}': broken sprites: {e.Message}");
            }
        }
        var rate = Number("rate", 12, 0.001f);
        speed = Number("speed", 1, 0);
        var loop = false;
        if (YamlNodes.Get(map, "loop") is { } loopNode && !YamlNodes.TryBool(YamlNodes.Text(loopNode), out loop))
            Fault(loopNode, $"state '{state}': 'loop' must be true or false");

        var tracks = new List<PropertyTrack>();
        if (YamlNodes.Get(map, "tracks") is { } tracksNode)
        {
            if (tracksNode is not YamlSequenceNode tl) Fault(tracksNode, $"state '{state}': 'tracks' must be a list");
            else
                foreach (var t in tl)
                    if (ParseTrack(t, state, path, faults) is { } track) tracks.Add(track);
        }

        var events = new List<AnimationEvent>();
        if (YamlNodes.Get(map, "events") is { } eventsNode)
        {
            if (eventsNode is not YamlSequenceNode el) Fault(eventsNode, $"state '{state}': 'events' must be a list");
            else
                foreach (var e in el)
                {
                    if (e is not YamlMappingNode em || YamlNodes.Text(YamlNodes.Get(em, "method")) is not { Length: > 0 } method)
                    {
                        Fault(e, $"state '{state}': an event is {{ time: seconds, method: Name, argument: value }}");
                        continue;
                    }
                    foreach (var (key, keyNode, _) in YamlNodes.Entries(em))
                        if (key is not ("time" or "method" or "argument")) Fault(keyNode, $"state '{state}': unknown event key '{key}'");
                    var timeNode = YamlNodes.Get(em, "time");
                    float time = 0;
                    if (timeNode is not null && !(YamlNodes.TryFloat(YamlNodes.Text(timeNode), out time) && time >= 0))
                    {
                        Fault(timeNode, $"state '{state}': event time must be seconds from 0, not '{YamlNodes.Text(timeNode)}'");
                        continue;
                    }
                    object? argument = YamlNodes.Get(em, "argument") is YamlScalarNode a ? LooseValue(a) : null;
                    events.Add(new AnimationEvent(time, method, argument, path, YamlNodes.Line(e)));
                }
        }
        events.Sort((a, b) => a.Time.CompareTo(b.Time));

        var natural = Math.Max(frames.Count / rate, Math.Max(tracks.Count == 0 ? 0 : tracks.Max(t => t.Keys[^1].Time), events.Count == 0 ? 0 : events[^1].Time));
        var length = Number("length", natural, 0);
        return new AnimationClip { Frames = frames, FrameRate = rate, Length = length, Loop = loop, Tracks = tracks, Events = events };
    }

    static object? LooseValue(YamlScalarNode s)
    {
        if (YamlNodes.IsQuoted(s)) return s.Value;
        if (YamlNodes.TryInt(s.Value, out var i)) return i;
        if (YamlNodes.TryFloat(s.Value, out var f)) return f;
        if (YamlNodes.TryBool(s.Value, out var b)) return b;
        return s.Value;
    }

    static PropertyTrack? ParseTrack(YamlNode node, string state, string path, ContentFaults faults)
    {
        void Fault(YamlNode? n, string message) => faults.Add(path, n, message);
        var names = Enum.GetNames<TrackProperty>().Select(n => n.ToLowerInvariant()).ToArray();
        if (node is not YamlMappingNode map || YamlNodes.Text(YamlNodes.Get(map, "property")) is not { } propText)
        {
            Fault(node, $"state '{state}': a track is {{ property: {string.Join("|", names)}, keys: [[time, value], ...] }}");
            return null;
        }
        var index = Array.IndexOf(names, propText);
        if (index < 0)
        {
            Fault(YamlNodes.Get(map, "property"), $"state '{state}': unknown track property '{propText}'{NearestName.Hint(propText, names)}");
            return null;
        }
        var property = (TrackProperty)index;
        var keys = new List<(float, Vector4)>();
        if (YamlNodes.Get(map, "keys") is not YamlSequenceNode keyList)
        {
            Fault(map, $"state '{state}': the {propText} track needs 'keys', a list of [time, value]");
            return null;
        }
        foreach (var k in keyList)
        {
            if (k is not YamlSequenceNode { Children.Count: 2 } pair || !YamlNodes.TryFloat(YamlNodes.Text(pair[0]), out var time) || time < 0)
            {
                Fault(k, $"state '{state}': a key is [time, value] with the time in seconds from 0");
                continue;
            }
            if (TrackValue(property, pair[1]) is { } v) keys.Add((time, v));
            else Fault(pair[1], $"state '{state}': {Describe(property)}, not {(pair[1] is YamlScalarNode s ? $"'{s.Value}'" : "that")}");
        }
        keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        string? materialProperty = null;
        if (property == TrackProperty.Material)
        {
            materialProperty = YamlNodes.Text(YamlNodes.Get(map, "name"));
            if (string.IsNullOrEmpty(materialProperty))
            {
                Fault(map, $"state '{state}': a material track names the property it drives, e.g. name: _FlashAmount");
                return null;
            }
        }
        if (keys.Count == 0) return null;
        return new PropertyTrack { Property = property, Target = YamlNodes.Text(YamlNodes.Get(map, "target")), Name = materialProperty, Keys = keys };
    }

    static string Describe(TrackProperty p) => p switch
    {
        TrackProperty.Position or TrackProperty.Scale => $"a {p.ToString().ToLowerInvariant()} key is [x, y]",
        TrackProperty.Rotation => "a rotation key is degrees about z",
        TrackProperty.Color => "a colour key is \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]",
        TrackProperty.Alpha => "an alpha key is a number from 0 to 1",
        TrackProperty.Material => "a material key is a number",
        _ => "an active key is true or false",
    };

    static Vector4? TrackValue(TrackProperty property, YamlNode node)
    {
        switch (property)
        {
            case TrackProperty.Position or TrackProperty.Scale:
                if (node is YamlSequenceNode { Children.Count: 2 or 3 } seq && YamlNodes.TryFloat(YamlNodes.Text(seq[0]), out var x) && YamlNodes.TryFloat(YamlNodes.Text(seq[1]), out var y))
                    return new Vector4(x, y, 0, 0);
                if (property == TrackProperty.Scale && YamlNodes.TryFloat(YamlNodes.Text(node), out var u)) return new Vector4(u, u, 0, 0);
                return null;
            case TrackProperty.Rotation:
                return YamlNodes.TryFloat(YamlNodes.Text(node), out var z) ? new Vector4(z, 0, 0, 0) : null;
            case TrackProperty.Alpha:
                return YamlNodes.TryFloat(YamlNodes.Text(node), out var a) && a is >= 0 and <= 1 ? new Vector4(a, 0, 0, 0) : null;
            case TrackProperty.Material:
                return YamlNodes.TryFloat(YamlNodes.Text(node), out var m) ? new Vector4(m, 0, 0, 0) : null;
            case TrackProperty.Color:
                return ValueReader.ReadColor(node) is { } c ? new Vector4(c.R, c.G, c.B, c.A) : null;
            default:
                return YamlNodes.TryBool(YamlNodes.Text(node), out var on) ? new Vector4(on ? 1 : 0, 0, 0, 0) : null;
        }
    }

    static AnimatorTransition? ParseTransition(YamlNode node, Dictionary<string, AnimatorState> states, Dictionary<string, AnimatorParameter> parameters, string path, ContentFaults faults)
    {
        void Fault(YamlNode? n, string message) => faults.Add(path, n, message);
        if (node is not YamlMappingNode map)
        {
            Fault(node, "a transition is { from: State, to: State, when: [conditions], exit: fraction, duration: seconds }");
            return null;
        }
        YamlNodes.CheckKeys(path, map, TransitionKeys, "transition", faults);
        var ok = true;
        string? State(string key, bool allowAny)
        {
            var n = YamlNodes.Get(map, key);
            var text = YamlNodes.Text(n);
            if (text is null) { Fault(n ?? map, $"a transition needs '{key}'"); ok = false; return null; }
            if (allowAny && text == "any") return null;
            if (!states.ContainsKey(text)) { Fault(n, $"transition {key} '{text}': no such state{NearestName.Hint(text, states.Keys)}"); ok = false; }
            return text;
        }
        var from = State("from", allowAny: true);
        var to = State("to", allowAny: false);

        var conditions = new List<TransitionCondition>();
        if (YamlNodes.Get(map, "when") is { } when)
        {
            IEnumerable<YamlNode> items = when is YamlSequenceNode seq ? seq.Children : [when];
            foreach (var item in items)
            {
                if (ParseCondition(YamlNodes.Text(item) ?? "", parameters, out var problem) is { } c) conditions.Add(c);
                else { Fault(item, problem!); ok = false; }
            }
        }
        float? exit = null;
        if (YamlNodes.Get(map, "exit") is { } exitNode)
        {
            if (YamlNodes.TryFloat(YamlNodes.Text(exitNode), out var e) && e >= 0) exit = e;
            else { Fault(exitNode, "'exit' is the fraction of the clip played before the transition may go, e.g. 1"); ok = false; }
        }
        float duration = 0;
        if (YamlNodes.Get(map, "duration") is { } durNode && !(YamlNodes.TryFloat(YamlNodes.Text(durNode), out duration) && duration >= 0))
        {
            Fault(durNode, "'duration' must be seconds from 0");
            ok = false;
        }
        if (ok && conditions.Count == 0 && exit is null)
        {
            // Without either it would fire every frame.
            Fault(map, "a transition needs conditions ('when') or an exit time ('exit')");
            ok = false;
        }
        return ok ? new AnimatorTransition(from, to!, conditions, exit, duration) : null;
    }

    /// "Jump" (trigger or true bool), "!Run", "Speed > 0.1", "Lives == 3", "Run == false".
    static TransitionCondition? ParseCondition(string text, Dictionary<string, AnimatorParameter> parameters, out string? problem)
    {
        problem = null;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var negate = parts.Length == 1 && parts[0].StartsWith('!');
        var name = parts.Length == 0 ? "" : negate ? parts[0][1..] : parts[0];
        if (!parameters.TryGetValue(name, out var p))
        {
            problem = $"condition '{text}': no parameter '{name}'{NearestName.Hint(name, parameters.Keys)}";
            return null;
        }
        if (parts.Length == 1)
        {
            if (p.Kind is ParameterKind.Trigger or ParameterKind.Bool && !(negate && p.Kind == ParameterKind.Trigger))
                return new TransitionCondition(name, negate ? ConditionTest.IsUnset : ConditionTest.IsSet, 0);
            problem = $"condition '{text}': {p.Kind.ToString().ToLowerInvariant()} '{name}' needs a comparison such as '{name} > 0'";
            return null;
        }
        if (parts.Length == 3)
        {
            if (p.Kind == ParameterKind.Bool && parts[1] is "==" or "!=" && YamlNodes.TryBool(parts[2], out var b))
                return new TransitionCondition(name, (parts[1] == "==") == b ? ConditionTest.IsSet : ConditionTest.IsUnset, 0);
            if (p.Kind is ParameterKind.Float or ParameterKind.Int && YamlNodes.TryFloat(parts[2], out var v))
            {
                ConditionTest? test = parts[1] switch
                {
                    ">" => ConditionTest.Greater,
                    "<" => ConditionTest.Less,
                    "==" => ConditionTest.Equal,
                    "!=" => ConditionTest.NotEqual,
                    _ => null,
                };
                if (test is { } t) return new TransitionCondition(name, t, v);
            }
        }
        problem = $"condition '{text}': write 'Trigger', 'Bool', '!Bool', 'Bool == false' or 'Number > 1' (>, <, ==, !=)";
        return null;
    }
}
