using System.Numerics;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Input;

/// Pointer, keys, pad and named controls. Devices, scripts and tests queue events at any time;
/// the module delivers them in order at frame step 1, before any start or frame hook:
/// - the pointer goes to the topmost UI control under it (down, up, click, drag);
/// - a key or pad button mapped to a named control presses and releases that control, and a
///   control pressed by any means presses the active, interactable buttons named after it, as a
///   pointer press on them would; its release releases (and clicks) the same buttons.
public sealed class InputSystem : IEngineModule
{
    enum Kind : byte { PointerDown, PointerMove, PointerPlace, PointerUp, ControlDown, ControlUp, KeyDown, KeyUp, PadDown, PadUp }

    readonly record struct Queued(Kind Kind, Vector2 Position, string? Control, Key Key, PadButton Pad);

    sealed class ControlState
    {
        public bool Direct;
        public bool Held;
        public bool WentDown;
        public bool WentUp;
        public readonly List<Button> Pressed = [];
    }

    readonly Engine _engine;
    readonly List<Queued> _queue = [];
    readonly List<Queued> _taken = [];
    readonly List<IInputSource> _sources = [];
    readonly Dictionary<string, ControlState> _controls = new(StringComparer.Ordinal);
    readonly HashSet<Key> _keys = [];
    readonly HashSet<PadButton> _pad = [];
    readonly List<Button> _candidates = [];
    readonly PointerEvent _event = new();
    Vector2 _stick;
    Vector2 _frameStart;
    readonly Func<Button, bool> _reachable;
    readonly Func<string, bool> _wentDown;
    readonly Func<string, bool> _held;

    // The press being followed.
    SceneObject? _pressObj;
    SceneObject? _clickObj;
    SceneObject? _dragObj;
    bool _dragging;

    public InputSystem(Engine engine)
    {
        _engine = engine;
        engine.PlayerOptions.Changed += () =>
        {
            if (_map is not null) _map = PlayersMap();
        };
        foreach (var name in InputMap.ControlNames) _controls[name] = new ControlState();
        // Made once: a method group passed each frame would allocate a delegate each time.
        _reachable = Reachable;
        _wentDown = WentDown;
        _held = IsHeld;
    }

    /// Keyboard and pad focus over the buttons on screen.
    public FocusNavigator Focus { get; } = new();

    public PointerState Pointer { get; } = new();

    UISystem UI => _engine.UI;

    // Read on first use, not when the engine is made: a run that takes no input reads no file.
    InputMap? _shippedMap;
    InputMap? _map;

    /// Keys and pad buttons of each control as they ship (content/input.yaml).
    public InputMap ShippedMap => _shippedMap ??= InputMap.LoadOrDefault(_engine.Options.ContentDirectory, _engine.Log);

    /// Keys and pad buttons of each control in use: the shipped ones with the player's keys; replace it to remap.
    public InputMap Map
    {
        get => _map ??= PlayersMap();
        set => _map = value;
    }

    InputMap PlayersMap() => ShippedMap.WithKeys(_engine.PlayerOptions.KeyBindings, _engine.Log);

    /// While set, the next key pressed is kept in `CapturedKey` instead of pressing its controls
    /// (a key being chosen for a control must not also act).
    public bool CapturingKey { get; set; }

    /// The key pressed while capturing; read it with `TakeCapturedKey`.
    public Key CapturedKey { get; private set; }

    /// The captured key, once; capturing ends.
    public Key TakeCapturedKey()
    {
        var key = CapturedKey;
        if (key != Key.None)
        {
            CapturedKey = Key.None;
            CapturingKey = false;
        }
        return key;
    }

    /// The last device that drove the game: true after a key or pad button, false after the pointer.
    public bool LastInputWasKeys { get; private set; } = true;

    /// Pixels the pointer must travel from its press before a drag begins.
    public float DragThreshold { get; set; } = 10;

    public IReadOnlyList<IInputSource> Sources => _sources;

    /// Hears every control change and pointer event as it is delivered (a recording); null for none.
    public IInputRecorder? Recorder { get; set; }

    int _deliveringFrame;

    public void AddSource(IInputSource source) => _sources.Add(source);

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    // ---- queueing (devices, scripts, tests)

    public void PointerDown(Vector2 p) => Enqueue(Kind.PointerDown, p);
    public void PointerMove(Vector2 p) => Enqueue(Kind.PointerMove, p);

    /// Where the pointer is, as a device first learns it: not a move by the player, so the
    /// focus highlight stays.
    public void PointerPlace(Vector2 p) => Enqueue(Kind.PointerPlace, p);
    public void PointerUp(Vector2 p) => Enqueue(Kind.PointerUp, p);
    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => PointerUp(new Vector2(x, y));

    /// Down and up at one place within the next frame.
    public void Click(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
    }

    public void Press(string control) => _queue.Add(new Queued(Kind.ControlDown, default, Check(control), default, default));
    public void Release(string control) => _queue.Add(new Queued(Kind.ControlUp, default, Check(control), default, default));

    /// Press and release within the next frame.
    public void Tap(string control)
    {
        Press(control);
        Release(control);
    }

    public void KeyDown(Key key) => _queue.Add(new Queued(Kind.KeyDown, default, null, key, default));
    public void KeyUp(Key key) => _queue.Add(new Queued(Kind.KeyUp, default, null, key, default));
    public void PadDown(PadButton button) => _queue.Add(new Queued(Kind.PadDown, default, null, default, button));
    public void PadUp(PadButton button) => _queue.Add(new Queued(Kind.PadUp, default, null, default, button));

    /// The left stick, each axis -1 to 1, y up; it presses the stick directions past the threshold.
    public void SetStick(Vector2 value)
    {
        var t = Map.StickThreshold;
        StickEdge(_stick.X < -t, value.X < -t, PadButton.LeftStickLeft);
        StickEdge(_stick.X > t, value.X > t, PadButton.LeftStickRight);
        StickEdge(_stick.Y > t, value.Y > t, PadButton.LeftStickUp);
        StickEdge(_stick.Y < -t, value.Y < -t, PadButton.LeftStickDown);
        _stick = value;
    }

    void StickEdge(bool was, bool now, PadButton button)
    {
        if (now && !was) PadDown(button);
        else if (was && !now) PadUp(button);
    }

    void Enqueue(Kind kind, Vector2 p) => _queue.Add(new Queued(kind, p, null, default, default));

    static string Check(string control) =>
        InputMap.IsControl(control) ? control
            : throw new ArgumentException($"No control named '{control}' (controls: {string.Join(", ", InputMap.ControlNames)}).", nameof(control));

    // ---- state as of this frame

    public bool IsHeld(string control) => State(control).Held;

    public bool WentDown(string control) => State(control).WentDown;

    public bool WentUp(string control) => State(control).WentUp;

    public bool IsKeyHeld(Key key) => _keys.Contains(key);

    public bool IsPadHeld(PadButton button) => _pad.Contains(button);

    ControlState State(string control) => _controls.TryGetValue(control, out var s) ? s : _controls[Check(control)];

    // ---- frame step 1

    void IEngineModule.Input(Engine engine) => Deliver(engine.Time.FrameCount - 1);

    void Deliver(int frame)
    {
        _deliveringFrame = frame;
        Pointer.Down = false;
        Pointer.Up = false;
        _frameStart = Pointer.Position;
        foreach (var s in _controls.Values) s.WentDown = s.WentUp = false;

        for (var i = 0; i < _sources.Count; i++) _sources[i].Poll(this, frame);

        // Handlers may queue more (a test driver, a script); those wait for the next frame.
        _taken.Clear();
        _taken.AddRange(_queue);
        _queue.Clear();
        foreach (var q in _taken)
        {
            if (Recorder is { } recorder) RecordPointer(recorder, frame, q);
            switch (q.Kind)
            {
                case Kind.PointerDown: OnPointerDown(q.Position); break;
                case Kind.PointerMove: OnPointerMove(q.Position); break;
                case Kind.PointerPlace: if (!Pointer.Held) { Pointer.Position = q.Position; Pointer.HasPosition = true; } break;
                case Kind.PointerUp: OnPointerUp(q.Position); break;
                case Kind.ControlDown: State(q.Control!).Direct = true; Update(q.Control!); break;
                case Kind.ControlUp: State(q.Control!).Direct = false; Update(q.Control!); break;
                case Kind.KeyDown:
                    LastInputWasKeys = true;
                    if (CapturingKey)
                    {
                        if (CapturedKey == Key.None)
                        {
                            CapturedKey = q.Key;
                            Recorder?.KeyCaptured(frame, q.Key);
                        }
                        break;
                    }
                    if (_keys.Add(q.Key)) UpdateAll(Map.ControlsOf(q.Key));
                    break;
                case Kind.KeyUp: if (_keys.Remove(q.Key)) UpdateAll(Map.ControlsOf(q.Key)); break;
                case Kind.PadDown: LastInputWasKeys = true; if (_pad.Add(q.Pad)) UpdateAll(Map.ControlsOf(q.Pad)); break;
                case Kind.PadUp: if (_pad.Remove(q.Pad)) UpdateAll(Map.ControlsOf(q.Pad)); break;
            }
        }
        PressShownButtons();
        Pointer.Delta = Pointer.Position - _frameStart;
        UpdateHover();
        UpdateFocus();
    }

    static void RecordPointer(IInputRecorder recorder, int frame, Queued q)
    {
        switch (q.Kind)
        {
            case Kind.PointerDown: recorder.Pointer(frame, InputScript.Verb.Down, q.Position); break;
            case Kind.PointerMove: recorder.Pointer(frame, InputScript.Verb.Move, q.Position); break;
            case Kind.PointerPlace: recorder.Pointer(frame, InputScript.Verb.Place, q.Position); break;
            case Kind.PointerUp: recorder.Pointer(frame, InputScript.Verb.Up, q.Position); break;
        }
    }

    void UpdateFocus()
    {
        var ui = UI;
        if (ui.Buttons.Count == 0)
        {
            Focus.Set(null);
            return;
        }
        Focus.Update(ui.VisibleButtons, _reachable, _wentDown, _held);
    }

    // A control held while its button was hidden (the title card, a reload) presses the button
    // once it shows, so a player who holds Right through the card walks when play begins.
    void PressShownButtons()
    {
        var refreshed = false;
        foreach (var (control, s) in _controls)
        {
            if (!s.Held) continue;
            var buttons = UI.Buttons;
            for (var i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.Control != control || !b.CanAct || b.HeldByControl) continue;
                if (!refreshed) { UI.Refresh(); refreshed = true; }
                if (!Reachable(b)) continue;
                if (Press(b) && !s.Pressed.Contains(b)) s.Pressed.Add(b);
            }
        }
    }

    // A control presses a button only where a click could reach it: one that an overlay covers
    // (a prompt, the pause panel, a talk) is left alone. Call after a UI refresh.
    bool Reachable(Button b)
    {
        if (b.GetComponent<UIRect>()?.ScreenBounds is not { } bounds) return true;
        var hit = UI.TopmostAt(bounds.Center);
        return hit is null || hit.Transform.IsChildOf(b.Transform);
    }

    // ---- named controls

    void UpdateAll(IReadOnlyList<string> controls)
    {
        for (var i = 0; i < controls.Count; i++) Update(controls[i]);
    }

    void Update(string control)
    {
        var s = State(control);
        var held = s.Direct;
        if (!held)
        {
            var keys = Map.KeysOf(control);
            for (var i = 0; i < keys.Count && !held; i++) held = _keys.Contains(keys[i]);
        }
        if (!held)
        {
            var pad = Map.PadButtonsOf(control);
            for (var i = 0; i < pad.Count && !held; i++) held = _pad.Contains(pad[i]);
        }
        if (held == s.Held) return;
        s.Held = held;
        Recorder?.Control(_deliveringFrame, control, held);
        if (held)
        {
            s.WentDown = true;
            _candidates.Clear();
            var buttons = UI.Buttons;
            UI.Refresh();
            for (var i = 0; i < buttons.Count; i++)
                if (buttons[i].Control == control && Reachable(buttons[i])) _candidates.Add(buttons[i]);
            foreach (var b in _candidates)
                if (Press(b)) s.Pressed.Add(b);
        }
        else
        {
            s.WentUp = true;
            _candidates.Clear();
            _candidates.AddRange(s.Pressed);
            s.Pressed.Clear();
            foreach (var b in _candidates)
                if (b.Alive()) Guard(b, "release", () => { b.ControlUp(); return true; });
        }
    }

    // Its own method: a lambda over the loop's button would allocate on every pass of the loop
    // that runs each frame while a control is held, pressed or not.
    bool Press(Button b) => Guard(b, "press", () => b.ControlDown());

    bool Guard(Component c, string what, Func<bool> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is not HookFaultException)
        {
            _engine.ReportHookFault(c, what, e);
            return false;
        }
    }

    // ---- pointer

    void OnPointerDown(Vector2 p)
    {
        if (Pointer.Held) OnPointerUp(Pointer.Position);
        MovePointer(p);
        Pointer.Down = true;
        Pointer.Held = true;
        LastInputWasKeys = false;
        Focus.PointerMoved();
        _event.PressPosition = p;
        _event.Dragging = false;
        _dragging = false;

        var ui = UI;
        ui.Refresh();
        var hit = ui.TopmostAt(p);
        _event.Hit = hit;
        _pressObj = UISystem.HandlerObject<IPointerDownHandler>(hit);
        _clickObj = UISystem.HandlerObject<IPointerClickHandler>(hit);
        _dragObj = UISystem.HandlerObject<IDragHandler>(hit);
        if (_pressObj is not null) Send<IPointerDownHandler>(_pressObj, static (h, e) => h.OnPointerDown(e));
        _pressObj ??= _clickObj;
    }

    void OnPointerMove(Vector2 p)
    {
        if (p == Pointer.Position && Pointer.HasPosition) return;
        MovePointer(p);
        if (!Pointer.Held || _dragObj is null) return;
        if (!_dragging && Vector2.Distance(p, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _event.Dragging = true;
            Send<IBeginDragHandler>(_dragObj, static (h, e) => h.OnBeginDrag(e));
            // A drag of something else (a pager behind a button) takes the press away from it.
            if (_pressObj is not null && _pressObj != _dragObj)
            {
                Send<IPointerUpHandler>(_pressObj, static (h, e) => h.OnPointerUp(e));
                _pressObj = null;
                _clickObj = null;
            }
        }
        if (_dragging && _dragObj is not null) Send<IDragHandler>(_dragObj, static (h, e) => h.OnDrag(e));
    }

    void OnPointerUp(Vector2 p)
    {
        if (!Pointer.Held)
        {
            MovePointer(p);
            return;
        }
        OnPointerMove(p);
        Pointer.Held = false;
        Pointer.Up = true;
        var press = _pressObj;
        var click = _clickObj;
        var drag = _dragging ? _dragObj : null;
        _pressObj = _clickObj = _dragObj = null;
        _dragging = false;

        if (press is not null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (click is not null)
        {
            var ui = UI;
            ui.Refresh();
            var over = UISystem.HandlerObject<IPointerClickHandler>(ui.TopmostAt(p));
            if (over == click) Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        }
        if (drag is not null) Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        _event.Dragging = false;
    }

    void MovePointer(Vector2 p)
    {
        if (Pointer.HasPosition && p != Pointer.Position) Focus.PointerMoved();
        _event.Delta = Pointer.HasPosition ? p - Pointer.Position : Vector2.Zero;
        _event.Position = p;
        Pointer.Position = p;
        Pointer.HasPosition = true;
    }

    /// Every enabled handler of the kind on the object hears the event.
    void Send<T>(SceneObject obj, Action<T, PointerEvent> call) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroying) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled || c.IsDestroying) continue;
            try
            {
                call(handler, _event);
            }
            catch (Exception e) when (e is not HookFaultException)
            {
                _engine.ReportHookFault(c, typeof(T).Name.Replace("Handler", "")[1..], e);
            }
        }
    }

    void UpdateHover()
    {
        var ui = UI;
        if (ui.Buttons.Count == 0) return;
        ui.Refresh();
        var over = Pointer.HasPosition ? UISystem.HandlerObject<Button>(ui.TopmostAt(Pointer.Position)) : null;
        var buttons = ui.Buttons;
        for (var i = 0; i < buttons.Count; i++) buttons[i].Hovered = buttons[i].SceneObject == over;
    }
}
