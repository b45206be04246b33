/*
 * Drives one object's animation as a small state machine over clips. AnimationSystem calls Advance
 * once a frame, which fires the events passed, moves the clock, writes the pose through Sample and
 * Write, and then may take one transition. Play, EnterDefault and TakeTransition switch states
 * through Enter, which resets the clock and blend, and then they sample the new pose. Events call
 * game code that can switch the state or disable the animator mid-frame, so the loops compare
 * _entries before going on. Sprites and colours are reached through RendererSlots, which finds the
 * drawing component by its members, with accessors compiled in ColorAccess.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Animation;

/// Plays an animation controller on its object: the current state's clip sets the sprite of the
/// object's renderer (or UI image), its tracks move, scale, turn, tint and switch objects and set
/// float properties of a renderer's own material, and its events call methods by name on the
/// object's components. Parameters set from code pick the
/// transitions; `Play` jumps to a state at once.
public sealed class Animator : Component
{
    AnimatorController? _controller;

    /// Runs on real time whatever the controller says (on while the time scale is 0).
    public bool UseRealTime;

    /// Playback speed of every state (1 is as authored).
    public float Speed = 1;

    /// <summary>
    /// Null until first use; Values then fills it with the controller's defaults. Changing the
    /// controller drops it, so parameters set before that are lost.
    /// </summary>
    [NotCloned] Dictionary<string, float>? _values;
    [NotCloned] HashSet<string>? _warned;
    [NotCloned] AnimatorState? _state;
    [NotCloned] float _time;
    /// <summary>
    /// True from Enter until the first Advance. It lets an event exactly at the start time fire,
    /// and it makes a zero-length clip report 0 plays before that step and 1 after it.
    /// </summary>
    [NotCloned] bool _fresh;
    /// <summary>
    /// Set when a non-looping clip has reached its end with no blend left. Sample then writes
    /// nothing more until Enter clears it.
    /// </summary>
    [NotCloned] bool _settled;
    /// <summary>
    /// Goes up by one on each Enter. Comparing it before and after calling game code reveals a
    /// switch even when the same state was entered again, which comparing _state would miss.
    /// </summary>
    [NotCloned] int _entries;
    /// <summary>
    /// The values the new state's tracks had on entry, by property, target path and name. Not null
    /// means that a blend is running.
    /// </summary>
    [NotCloned] Dictionary<(TrackProperty, string?, string?), Vector4>? _blendFrom;
    [NotCloned] float _blendTime;
    [NotCloned] float _blendSeconds;
    [NotCloned] RendererSlots? _slots;
    [NotCloned] Dictionary<SceneObject, RendererSlots>? _childSlots;
    [NotCloned] Dictionary<string, SceneObject?>? _targets;
    /// <summary>
    /// Values of the material properties the current state drives, read before its first write, for
    /// RestoreMaterials to put back.
    /// </summary>
    [NotCloned] List<(SceneObject Target, string Name, float Value)>? _materialBefore;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller changes nothing, so the playing state and the
            // parameters survive. With another one, an inactive animator waits for OnEnable, which
            // enters the default state because _state is null.
            if (_controller == value) return;
            _controller = value;
            _values = null;
            _state = null;
            if (SceneObjectOrNull is not null && IsActiveAndEnabled) EnterDefault();
        }
    }

    public bool RunsOnRealTime => UseRealTime || _controller?.RealTime == true;

    /// The state playing, or "" without a controller.
    public string CurrentState => _state?.Name ?? "";

    public bool IsPlaying(string state) => _state?.Name == state;

    /// Seconds since the current state began (counting loops).
    public float StateTime => _time;

    /// Plays of the current clip so far: 0.5 is halfway through the first, 2 is two full plays.
    public float NormalizedTime => _state is null ? 0 : _state.Clip.Length > 0 ? _time / _state.Clip.Length : _fresh ? 0 : 1;

    public bool IsInTransition => _blendFrom is not null;

    // ---- parameters

    public void SetTrigger(string name) => Set(name, 1, ParameterKind.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, ParameterKind.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, ParameterKind.Bool);
    public void SetFloat(string name, float value) => Set(name, value, ParameterKind.Float);
    public void SetInteger(string name, int value) => Set(name, value, ParameterKind.Int);

    public bool GetBool(string name) => Get(name) != 0;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);

    /// A trigger that was set and not yet used by a transition.
    public bool IsTriggerSet(string name) => Get(name) != 0;

    /// <summary>
    /// A name never set and not declared reads as 0, without a log line.
    /// </summary>
    float Get(string name) => Values.GetValueOrDefault(name);

    /// <summary>
    /// An unknown name or a wrong kind is logged, but the value is stored all the same. Without a
    /// controller nothing is checked.
    /// </summary>
    void Set(string name, float value, ParameterKind kind)
    {
        if (_controller is not null && (!_controller.Parameters.TryGetValue(name, out var p) || p.Kind != kind))
            Warn(name, p is null
                ? $"{this}: controller '{_controller.Name}' has no parameter '{name}'"
                : $"{this}: parameter '{name}' of '{_controller.Name}' is a {p.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}");
        Values[name] = value;
    }

    Dictionary<string, float> Values
    {
        get
        {
            if (_values is not null) return _values;
            _values = new Dictionary<string, float>(StringComparer.Ordinal);
            if (_controller is not null)
                foreach (var p in _controller.Parameters.Values) _values[p.Name] = p.Default;
            return _values;
        }
    }

    void Warn(string key, string message)
    {
        // The engine is tested before the key is added, so a mistake made while there is no engine
        // does not use up its one log line.
        _warned ??= [];
        // Game code sets parameters every frame; one line per mistake is enough.
        if (SceneObjectOrNull?.Engine is { } engine && _warned.Add(key)) engine.Log.Error(message);
    }

    // ---- states

    /// Jumps to the state at once, from its start; an unknown name is logged and ignored.
    public void Play(string state) => Play(state, 0);

    /// Jumps to the state at once, `normalizedTime` plays into its clip (0.5 is halfway);
    /// events before that point do not fire.
    public void Play(string state, float normalizedTime)
    {
        if (_controller is null)
        {
            Warn("play:" + state, $"{this}: cannot play '{state}' without a controller");
            return;
        }
        if (!_controller.States.TryGetValue(state, out var s))
        {
            Warn("play:" + state, $"{this}: controller '{_controller.Name}' has no state '{state}'{NearestName.Hint(state, _controller.States.Keys)}");
            return;
        }
        // Enter sets the clock to 0, so the offset must come after it. With a 2 second clip, 0.5
        // starts at 1 second; a negative offset counts as 0. Sampling here shows the pose without
        // waiting for the next frame.
        Enter(s, 0);
        _time = Math.Max(0, normalizedTime) * s.Clip.Length;
        Sample();
    }

    protected override void OnEnable()
    {
        Engine.Animation.Add(this);
        // Disabling keeps the state and its time, so enabling again resumes there. A state chosen
        // by Play while disabled is kept too.
        if (_state is null) EnterDefault();
    }

    protected override void OnDisable() => Engine.GetModule<AnimationSystem>()?.Remove(this);

    /// <summary>
    /// With no default state, or one the controller lacks, _state stays as it was; if that is null,
    /// Advance does nothing until Play.
    /// </summary>
    void EnterDefault()
    {
        if (_controller?.DefaultState is { } name && _controller.States.TryGetValue(name, out var s))
        {
            Enter(s, 0);
            Sample();
        }
    }

    void Enter(AnimatorState state, float blendSeconds)
    {
        // Must run before the reads below. Otherwise the blend and _materialBefore would start
        // from values the old state was driving, and re-entering a flash would record the flash
        // itself as the value to restore.
        RestoreMaterials();
        _blendFrom = null;
        if (blendSeconds > 0 && state.Clip.Tracks.Count > 0)
        {
            _blendFrom = [];
            // Active tracks are left out because on and off have no values between; they apply at
            // once. A track whose target is missing gets no start value and is written unblended.
            foreach (var t in state.Clip.Tracks)
                if (t.Property != TrackProperty.Active && Target(t.Target) is { } target)
                    _blendFrom[(t.Property, t.Target, t.Name)] = Read(target, t);
            _blendTime = 0;
            _blendSeconds = blendSeconds;
        }
        _state = state;
        _time = 0;
        _fresh = true;
        _settled = false;
        _entries++;
        foreach (var t in state.Clip.Tracks)
            if (t.Property == TrackProperty.Material && Target(t.Target) is { } target)
                (_materialBefore ??= []).Add((target, t.Name!, Read(target, t).X));
    }

    // A flash or a dissolve belongs to its state: once another state takes over, the material
    // properties it drove go back to what they were when it began.
    void RestoreMaterials()
    {
        if (_materialBefore is not { Count: > 0 } before) return;
        foreach (var (target, name, value) in before)
            if (target.Alive() && target.GetComponent<Rendering.Renderer>() is { } renderer) renderer.Material.SetFloat(name, value);
        before.Clear();
    }

    /// One frame of animation: events passed, then the pose, then at most one transition.
    internal void Advance(float seconds)
    {
        if (_state is null) return;
        // Events, clock and blend all use this scaled step. At a total speed of 2, a blend of 0.4
        // seconds is over after 0.2 seconds of frame time.
        var step = seconds * Speed * _state.Speed;
        var entries = _entries;
        // Runs before the clock moves: if an event enters another state, that state must start at
        // its own time and not receive this step.
        FireEvents(_time, _time + step);
        if (entries != _entries || _state is null) return; // an event switched the state
        _time += step;
        _fresh = false;
        // Cleared before Sample, so the frame that ends the blend writes the clip's own values.
        if (_blendFrom is not null && (_blendTime += step) >= _blendSeconds) _blendFrom = null;
        Sample();
        TakeTransition();
    }

    void FireEvents(float from, float to)
    {
        var clip = _state!.Clip;
        if (clip.Events.Count == 0) return;
        var entries = _entries;
        var length = clip.Length;
        if (!clip.Loop || length <= 0)
        {
            FireBetween(clip, from, to, _fresh);
            return;
        }
        var inclusive = _fresh;
        var guard = 0;
        // Splits the step at the loop points. With a length of 1, going from 0.9 to 2.2 checks 0.9
        // to 1, then 0 to 1, then 0 to 0.2, the last two including their start so that an event at
        // 0 fires. At most 64 passes run, so a huge step over a tiny clip still ends.
        while (from <= to && guard++ < 64 && entries == _entries)
        {
            var cycle = MathF.Floor(from / length) * length;
            var end = MathF.Min(to, cycle + length);
            FireBetween(clip, from - cycle, end - cycle, inclusive);
            if (to <= cycle + length) break;
            from = cycle + length;
            inclusive = true;
        }
    }

    /// <summary>
    /// Takes times within one play. The start is excluded unless inclusive, and the end is
    /// included, so an event at 0.5 fires in the step from 0.4 to 0.5 and not again in the step
    /// from 0.5 to 0.6.
    /// </summary>
    void FireBetween(AnimationClip clip, float from, float to, bool inclusive)
    {
        var entries = _entries;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Relies on the clip's events being sorted by time; a later entry with an earlier time
            // would be skipped.
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusive)) continue;
            if (!MethodCall.Send(SceneObject, e.Method, e.Argument, $"animation event {e.Method}"))
                Warn("event:" + e.Method, $"{this}: animation event '{e.Method}' ({e.File}:{e.Line}): {MemberLookup.MissingOn(SceneObject, e.Method, e.Argument)}");
            // The method called may have switched the state, or disabled or destroyed this
            // animator. The remaining events of the range are then dropped.
            if (entries != _entries || IsDestroying || !IsActiveAndEnabled) return;
        }
    }

    void TakeTransition()
    {
        if (_controller is null || _state is null) return;
        var transitions = _controller.Transitions;
        // List order is priority: the first transition that fits wins.
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition from any state is skipped while its target is already playing, or it
            // would restart that state each frame its conditions hold. One that names its source
            // may lead back to itself.
            if (t.From is null ? t.To == _state.Name : t.From != _state.Name) continue;
            // Loops count here, so an exit time of 1 on a looping clip is met from the end of the
            // first play onward, not just at each loop end.
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!AllHold(t.Conditions)) continue;
            // Only the triggers of the transition taken are used up; other triggers stay set, and
            // booleans and numbers keep their values.
            for (var k = 0; k < t.Conditions.Count; k++)
            {
                var c = t.Conditions[k];
                if (_controller.Parameters.TryGetValue(c.Parameter, out var p) && p.Kind == ParameterKind.Trigger)
                    Values[c.Parameter] = 0;
            }
            if (!_controller.States.TryGetValue(t.To, out var next)) return;
            Enter(next, t.Duration);
            Sample();
            return;
        }
    }

    /// <summary>
    /// An empty list holds, so a transition without conditions depends on its exit time alone.
    /// </summary>
    bool AllHold(IReadOnlyList<TransitionCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    bool Holds(TransitionCondition c)
    {
        var v = Get(c.Parameter);
        return c.Test switch
        {
            ConditionTest.IsSet => v != 0,
            ConditionTest.IsUnset => v == 0,
            ConditionTest.Greater => v > c.Value,
            ConditionTest.Less => v < c.Value,
            ConditionTest.Equal => v == c.Value,
            _ => v != c.Value,
        };
    }

    // ---- pose

    void Sample()
    {
        if (_state is null || _settled) return;
        var clip = _state.Clip;
        // A clip that has played out holds its last pose once, then leaves the object to code.
        if (!clip.Loop && _time >= clip.Length && _blendFrom is null && !_fresh) _settled = true;
        // For a 2 second clip at 5 seconds, a looping one samples at 1 and the other stays at 2. A
        // zero length avoids the remainder and samples at 0.
        var local = clip.Loop && clip.Length > 0 ? _time % clip.Length : MathF.Min(_time, clip.Length);
        if (clip.Frames.Count > 0 && clip.FrameAt(clip.Loop ? _time : local) is { } sprite)
            Slots(SceneObject).SetSprite(sprite);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (Target(track.Target) is not { } target) continue;
            var value = track.Sample(local);
            // A quarter of the way through the blend, the value is a quarter of the way from the
            // start value to the clip's current one. Enter creates _blendFrom only for a duration
            // above 0, so the division is sound.
            if (_blendFrom is not null && _blendFrom.TryGetValue((track.Property, track.Target, track.Name), out var start))
                value = Vector4.Lerp(start, value, Math.Clamp(_blendTime / _blendSeconds, 0, 1));
            Write(target, track, value);
        }
    }

    /// <summary>
    /// Resolves a path once and looks again only if the object found was destroyed or moved out
    /// from under this one. Misses are remembered too, so a child must exist before its path is
    /// first looked up.
    /// </summary>
    SceneObject? Target(string? path)
    {
        if (path is null) return SceneObject;
        _targets ??= new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        if (!_targets.TryGetValue(path, out var found) || (found is not null && (found.IsDestroyed || !found.Transform.IsChildOf(Transform))))
            _targets[path] = found = Transform.Find(path)?.SceneObject;
        return found;
    }

    /// <summary>
    /// Packs values in the layout Write unpacks: X and Y for position and scale, all four for
    /// colour, X alone for the rest. Change both together. Without a colour it answers white or
    /// full alpha, without a material 0.
    /// </summary>
    Vector4 Read(SceneObject target, PropertyTrack track)
    {
        var t = target.Transform;
        return track.Property switch
        {
            TrackProperty.Position => new Vector4(t.LocalPosition.X, t.LocalPosition.Y, 0, 0),
            TrackProperty.Scale => new Vector4(t.LocalScale.X, t.LocalScale.Y, 0, 0),
            TrackProperty.Rotation => new Vector4(t.LocalEulerAngles.Z, 0, 0, 0),
            TrackProperty.Color => Slots(target).GetColor() is { } c ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.One,
            TrackProperty.Alpha => new Vector4(Slots(target).GetColor()?.A ?? 1, 0, 0, 0),
            TrackProperty.Material => new Vector4(target.GetComponent<Rendering.Renderer>()?.DrawMaterial?.GetFloat(track.Name!) ?? 0, 0, 0, 0),
            _ => new Vector4(target.ActiveSelf ? 1 : 0, 0, 0, 0),
        };
    }

    void Write(SceneObject target, PropertyTrack track, Vector4 v)
    {
        var t = target.Transform;
        switch (track.Property)
        {
            case TrackProperty.Position:
                // Tracks carry no depth, so the object's own Z is kept, as it is for scale;
                // rotation likewise changes Z alone.
                t.LocalPosition = new Vector3(v.X, v.Y, t.LocalPosition.Z);
                break;
            case TrackProperty.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, t.LocalScale.Z);
                break;
            case TrackProperty.Rotation:
                var e = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(e.X, e.Y, v.X);
                break;
            case TrackProperty.Color:
                Slots(target).SetColor(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TrackProperty.Alpha:
                // Starts from the current colour, so an alpha track listed after a colour track
                // overrides just its alpha.
                if (Slots(target).GetColor() is { } c) Slots(target).SetColor(c with { A = v.X });
                break;
            case TrackProperty.Material:
                // The renderer's own copy, so others sharing the material keep their look.
                if (target.GetComponent<Rendering.Renderer>() is { } renderer) renderer.Material.SetFloat(track.Name!, v.X);
                else Warn("material:" + target.Name, $"{this}: a material track of '{CurrentState}' finds no renderer on '{target.Name}'");
                break;
            default:
                target.SetActive(v.X >= 0.5f);
                break;
        }
    }

    /// <summary>
    /// The components are scanned once per object and the result is kept, so a drawing component
    /// added later is not picked up.
    /// </summary>
    RendererSlots Slots(SceneObject target)
    {
        if (target == SceneObjectOrNull) return _slots ??= new RendererSlots(target);
        _childSlots ??= new Dictionary<SceneObject, RendererSlots>(ReferenceEqualityComparer.Instance);
        if (!_childSlots.TryGetValue(target, out var slots)) _childSlots[target] = slots = new RendererSlots(target);
        return slots;
    }

    /// The sprite and colour of whatever draws the object (a sprite renderer or a UI image),
    /// found by their `Sprite` and `Color` members so this works with any drawing component.
    sealed class RendererSlots
    {
        readonly Component? _spriteOwner;
        readonly DataMember? _sprite;
        readonly Component? _colorOwner;
        readonly Func<Component, Color>? _getColor;
        readonly Action<Component, Color>? _setColor;

        public RendererSlots(SceneObject obj)
        {
            // The first component with a fitting member wins, separately for sprite and colour, so
            // the two may belong to different components.
            foreach (var c in obj.Components)
            {
                if (c is Animator) continue;
                var members = MemberLookup.DataMembers(c.GetType());
                if (_sprite is null && members.TryGetValue("Sprite", out var s) && s.Type == typeof(Sprite)) (_spriteOwner, _sprite) = (c, s);
                if (_getColor is null && ColorAccess.For(c.GetType()) is { } access) (_colorOwner, _getColor, _setColor) = (c, access.Get, access.Set);
            }
        }

        public void SetSprite(Sprite sprite)
        {
            // Writes only when the sprite differs, since Sample comes here each frame while a
            // frame often lasts several.
            if (_sprite is not null && !ReferenceEquals(_sprite.Get(_spriteOwner!), sprite)) _sprite.Set(_spriteOwner!, sprite);
        }

        public Color? GetColor() => _getColor?.Invoke(_colorOwner!);

        public void SetColor(Color c) => _setColor?.Invoke(_colorOwner!, c);
    }
}

/// Typed get and set of a component's `Color` member, compiled once per type, so tinting every
/// frame boxes nothing.
static class ColorAccess
{
    /// <summary>
    /// Types without a usable colour are cached as null, so they are examined just once as well.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (Func<Component, Color> Get, Action<Component, Color> Set)?> Cache = new();

    public static (Func<Component, Color> Get, Action<Component, Color> Set)? For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        if (!MemberLookup.DataMembers(t).TryGetValue("Color", out var member) || member.Type != typeof(Color) || !member.CanRead) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(Color), "v");
        // The delegates take a plain Component, so the cast to the concrete type is compiled in.
        // Pass them only instances of the type they were made for.
        var access = Expression.MakeMemberAccess(Expression.Convert(c, t), member.Member);
        var get = Expression.Lambda<Func<Component, Color>>(access, c).Compile();
        var set = Expression.Lambda<Action<Component, Color>>(Expression.Assign(access, v), c, v).Compile();
        return (get, set);
    });
}
