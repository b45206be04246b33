using Tovasko.Runtime;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

#pragma warning disable CS0649 // set by level data

/// The options screen, from the main menu and the pause panel: music and effects volume, the
/// window, the on-screen buttons, the assists and a key for each control. Every change is
/// stored in the player's options at once and applies at once. Choosing a key: select the
/// control, press the new key; Esc cancels; a key another control of the same kind uses is
/// swapped, and the screen says so.
public sealed class OptionsMenu : Component
{
    const int VolumeStep = 10;            // percent per press

    // Controls that act at the same time never share a key; play and menu controls may.
    static readonly string[][] KeyGroups =
    [
        ["Left", "Right", "Jump", "Action", "Mask", "Pause"],
        ["Up", "Down", "Left", "Right", "Confirm", "Back"],
    ];

    [Field] UIText? musicValue;
    [Field] UIText? effectsValue;
    [Field] UIText? fullscreenValue;
    [Field] UIText? windowValue;
    [Field] UIText? touchValue;
    [Field] UIText? graceValue;
    [Field] UIText? checkpointsValue;
    [Field] UIText? timerValue;
    [Field] UIText? message;
    [Field] Transform? keyRows;            // one row per control is made here
    [Field] SceneObject? keyRowTemplate;   // Name (text), Keys (a button with a Label), Pad (text)

    readonly Dictionary<string, UIText> _keyLabels = new(StringComparer.Ordinal);
    readonly Dictionary<string, UIText> _padLabels = new(StringComparer.Ordinal);
    string? _rebinding;

    OptionsStore Store => Engine.PlayerOptions;

    protected override void OnCreate() => BuildKeyRows();

    protected override void OnEnable()
    {
        Say("");
        Refresh();
        Store.Changed += Refresh;
    }

    protected override void OnDisable()
    {
        Store.Changed -= Refresh;
        CancelRebind();
    }

    void BuildKeyRows()
    {
        if (!keyRows.Alive() || keyRowTemplate is null) return;
        foreach (var control in InputMap.ControlNames)
        {
            var row = Instantiate(keyRowTemplate, keyRows);
            row.Name = control;
            if (row.Transform.Find("Name")?.SceneObject.GetComponent<UIText>() is { } name) name.Text = control;
            if (row.Transform.Find("Keys") is { } keys)
            {
                if (keys.SceneObject.GetComponent<Button>() is { } button) button.AddBinding(ButtonEvent.Click, SceneObject, nameof(Rebind), control);
                if (keys.Find("Label")?.SceneObject.GetComponent<UIText>() is { } label) _keyLabels[control] = label;
            }
            if (row.Transform.Find("Pad")?.SceneObject.GetComponent<UIText>() is { } pad) _padLabels[control] = pad;
        }
    }

    protected override void Update()
    {
        if (_rebinding is null) return;
        var key = Engine.Input.TakeCapturedKey();
        if (key == Key.None) return;
        var control = _rebinding;
        _rebinding = null;
        if (key == Key.Escape)
        {
            Say("Kept the keys as they were.");
            Refresh();
            return;
        }
        Assign(control, key);
    }

    // ---- the rows' buttons

    public void MusicDown() => Store.MusicVolume -= VolumeStep;
    public void MusicUp() => Store.MusicVolume += VolumeStep;
    public void EffectsDown() => Store.EffectsVolume -= VolumeStep;
    public void EffectsUp() => Store.EffectsVolume += VolumeStep;
    public void ToggleFullscreen() => Store.Fullscreen = !Store.Fullscreen;
    public void ToggleGrace() => Store.AssistGrace = !Store.AssistGrace;
    public void ToggleCheckpoints() => Store.AssistCheckpoints = !Store.AssistCheckpoints;
    public void ToggleTimer() => Store.ShowTimer = !Store.ShowTimer;

    public void NextWindowScale()
    {
        var scales = OptionsStore.WindowScales;
        var at = Math.Max(0, IndexOf(scales, Store.WindowScale));
        Store.WindowScale = scales[(at + 1) % scales.Count];
    }

    public void NextTouchButtons() => Store.TouchButtons = (TouchButtonsMode)(((int)Store.TouchButtons + 1) % 3);

    public void ResetKeys()
    {
        CancelRebind();
        Store.ResetKeys();
        Say("Every control has its first keys again.");
    }

    /// Waits for the next key for `control`.
    public void Rebind(string control)
    {
        if (!InputMap.IsControl(control)) return;
        _rebinding = control;
        Engine.Input.CapturingKey = true;
        if (_keyLabels.TryGetValue(control, out var label)) label.Text = "Press a key...";
        Say($"Press the new key for {control} (Esc cancels).");
    }

    public void Close() => SceneObject.SetActive(false);

    void Assign(string control, Key key)
    {
        var map = Engine.Input.Map;
        var old = map.KeysOf(control);
        Store.SetKeys(control, [key.ToString()]);
        var note = $"{control}: {key}.";
        foreach (var group in KeyGroups)
        {
            if (!group.Contains(control)) continue;
            foreach (var other in group)
            {
                if (other == control || !map.KeysOf(other).Contains(key)) continue;
                var left = map.KeysOf(other).Where(k => k != key).Select(k => k.ToString()).ToList();
                // The other control would be left without a key: it takes this one's old keys.
                if (left.Count == 0) left = old.Where(k => k != key).Select(k => k.ToString()).ToList();
                Store.SetKeys(other, left);
                note += $" {key} was {other}'s: {other} now uses {(left.Count > 0 ? string.Join(", ", left) : "no key")}.";
            }
        }
        Say(note);
    }

    void CancelRebind()
    {
        if (_rebinding is null) return;
        _rebinding = null;
        Engine.Input.CapturingKey = false;
    }

    void Refresh()
    {
        Set(musicValue, $"{Store.MusicVolume} %");
        Set(effectsValue, $"{Store.EffectsVolume} %");
        Set(fullscreenValue, Store.Fullscreen ? "On" : "Off");
        Set(windowValue, Store.WindowScale > 0 ? $"{Store.WindowScale:0.#}x" : "Free");
        Set(touchValue, Store.TouchButtons.ToString());
        Set(graceValue, Store.AssistGrace ? "On" : "Off");
        Set(checkpointsValue, Store.AssistCheckpoints ? "On" : "Off");
        Set(timerValue, Store.ShowTimer ? "On" : "Off");
        var map = Engine.Input.Map;
        foreach (var (control, label) in _keyLabels)
        {
            if (control == _rebinding) continue;
            var keys = map.KeysOf(control);
            label.Text = keys.Count > 0 ? string.Join(", ", keys) : "-";
        }
        foreach (var (control, label) in _padLabels)
            label.Text = string.Join(", ", map.PadButtonsOf(control).Select(PadName).Distinct());
    }

    void Say(string text) => Set(message, text);

    // Short enough for the row: the way is in the control's own name.
    static string PadName(PadButton b)
    {
        var name = b.ToString();
        return name.StartsWith("Dpad", StringComparison.Ordinal) ? "D-pad"
            : name.StartsWith("LeftStick", StringComparison.Ordinal) ? "stick"
            : name;
    }

    static void Set(UIText? text, string value)
    {
        if (text.Alive() && text.Text != value) text.Text = value;
    }

    static int IndexOf(IReadOnlyList<float> list, float value)
    {
        for (var i = 0; i < list.Count; i++)
            if (MathF.Abs(list[i] - value) < 1e-3f) return i;
        return -1;
    }
}
