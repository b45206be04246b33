using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.UI;

public enum ButtonTransition
{
    None,
    ColorTint,
    SpriteSwap,
}

public enum ButtonVisualState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// A control that runs actions when pressed, released and clicked, by the pointer or by the named
/// control in `Control` (a key or pad button mapped to it presses every active, interactable
/// button with that name). Press comes when the first hold begins, release when the last one ends
/// (wherever the pointer is by then), click when the pointer goes up over the button or the
/// control is let go. A non-interactable button does nothing but still covers what lies below.
/// Data actions (`Bindings`) run before the code events.
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;

    /// The named control that presses this button ("Left", "Right", "Jump", "Action", "Mask",
    /// "Pause", "Back", ...); null for pointer and focus only.
    public string? Control;

    public List<ButtonBinding> Bindings = [];

    /// Keys and pad can move the focus here; off for play controls that have keys of their own.
    public bool Focusable = true;

    /// Takes the focus first when its screen shows (the main action: Play, Continue, Not now).
    public bool FocusFirst;

    public ButtonTransition Transition = ButtonTransition.ColorTint;

    /// The graphic whose look follows the state; null uses the image on the same object.
    public UIGraphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    [field: NotCloned] public event Action? Clicked;
    [field: NotCloned] public event Action? Pressed;
    [field: NotCloned] public event Action? Released;

    [NotCloned] bool _heldByPointer;
    [NotCloned] bool _heldByControl;
    [NotCloned] internal bool Hovered;
    [NotCloned] internal bool Focused;        // focused with the highlight showing (the backend frames it)

    public bool IsHeld => _heldByPointer || _heldByControl;

    public ButtonVisualState State =>
        !Interactable ? ButtonVisualState.Disabled
        : IsHeld ? ButtonVisualState.Pressed
        : Hovered ? ButtonVisualState.Highlighted
        : ButtonVisualState.Normal;

    public void AddBinding(ButtonEvent ev, SceneObject target, string method, object? argument = null) =>
        Bindings.Add(new ButtonBinding(ev, target, method, argument));

    /// Runs the click actions from code, as a click of an active, interactable button would.
    public void Click()
    {
        if (CanAct) Fire(ButtonEvent.Click);
    }

    /// Runs the click actions even while the button is hidden or not interactable, for data that
    /// fires a button's actions on purpose (a prompt skipped at start still runs its close).
    public void InvokeClick()
    {
        if (!IsDestroyed && !IsDestroying) Fire(ButtonEvent.Click);
    }

    internal bool CanAct => Interactable && IsActiveAndEnabled && !IsDestroying;

    internal bool HeldByControl => _heldByControl;

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => BeginHold(pointer: true);

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => EndHold(pointer: true, click: false);

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// The named control went down; false when the button could not take it.
    internal bool ControlDown() => BeginHold(pointer: false);

    internal void ControlUp() => EndHold(pointer: false, click: true);

    bool BeginHold(bool pointer)
    {
        if (!CanAct) return false;
        var was = IsHeld;
        if (pointer) _heldByPointer = true;
        else _heldByControl = true;
        if (!was) Fire(ButtonEvent.Press);
        return true;
    }

    // Whoever got a press gets its release, even if the button stopped being interactable
    // meanwhile: a walk button must never stay held.
    void EndHold(bool pointer, bool click)
    {
        if (pointer ? !_heldByPointer : !_heldByControl) return;
        if (pointer) _heldByPointer = false;
        else _heldByControl = false;
        if (!IsHeld && IsActiveAndEnabled) Fire(ButtonEvent.Release);
        if (click) Click();
    }

    void Fire(ButtonEvent ev)
    {
        // Copy: an action may change the list (a template spawn, a rebinding).
        var count = Bindings.Count;
        if (count > 0)
        {
            var snapshot = Bindings.ToArray();
            foreach (var b in snapshot)
                if (b is not null && b.Event == ev) b.Invoke(this);
        }
        if (ev == ButtonEvent.Click && SceneObjectOrNull?.Engine is { } engine) engine.UI.ReportClick(this);
        var handler = ev switch
        {
            ButtonEvent.Click => Clicked,
            ButtonEvent.Press => Pressed,
            _ => Released,
        };
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception e) when (e is not HookFaultException)
        {
            Engine.ReportHookFault(this, ev + " handler", e);
        }
    }

    protected override void OnEnable() => Engine.UI.Register(this);

    // A held button that goes away (its HUD hidden) lets go, so the player never walks on with
    // no button under the finger; a control still held presses it again when it shows.
    protected override void OnDisable()
    {
        var held = IsHeld;
        _heldByPointer = false;
        _heldByControl = false;
        Hovered = false;
        Focused = false;
        if (held && !IsDestroying) Fire(ButtonEvent.Release);
        Engine.UI.Unregister(this);
    }

    /// The graphic that shows the state: `TargetGraphic`, else the image on this object.
    internal UIGraphic? StateGraphic => TargetGraphic.Alive() ? TargetGraphic : GetComponent<UIImage>();

    internal void ApplyState()
    {
        if (StateGraphic is not { } g) return;
        var state = State;
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                g.StateTint = state switch
                {
                    ButtonVisualState.Disabled => DisabledColor,
                    ButtonVisualState.Pressed => PressedColor,
                    ButtonVisualState.Highlighted => HighlightedColor,
                    _ => NormalColor,
                };
                break;
            case ButtonTransition.SpriteSwap:
                g.StateSprite = state switch
                {
                    ButtonVisualState.Disabled => DisabledSprite,
                    ButtonVisualState.Pressed => PressedSprite,
                    ButtonVisualState.Highlighted => HighlightedSprite,
                    _ => null,
                };
                break;
        }
    }
}
