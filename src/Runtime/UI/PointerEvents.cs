using System.Numerics;

namespace Tovasko.Runtime.UI;

/// What a UI control hears about the primary pointer. Positions are virtual-screen pixels
/// (1280×720, origin top-left, y down).
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// Movement since the previous pointer event.
    public Vector2 Delta { get; internal set; }

    /// Where the pointer went down.
    public Vector2 PressPosition { get; internal set; }

    /// The object the pointer hit first (the topmost one under it); may be a child of the handler.
    public SceneObject? Hit { get; internal set; }

    public bool Dragging { get; internal set; }
}

/// Marks a component that handles pointer events; its object takes the pointer like a graphic.
public interface IPointerHandler;

public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(PointerEvent e);
}

/// Sent to the control that got the down, wherever the pointer goes up.
public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(PointerEvent e);
}

/// Sent when the pointer goes up over the control it went down on, unless a drag of another
/// control took the press away.
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IBeginDragHandler : IPointerHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// A control under the press that handles drags gets begin, every move, and end once the
/// pointer has moved `InputSystem.DragThreshold` pixels from where it went down.
public interface IDragHandler : IPointerHandler
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragHandler : IPointerHandler
{
    void OnEndDrag(PointerEvent e);
}

/// A rectangle that reports drags and presses as events, for code that wants them without a
/// component of its own (a pager, a slider).
public sealed class DragArea : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [field: NotCloned] public event Action<PointerEvent>? Down;
    [field: NotCloned] public event Action<PointerEvent>? Up;
    [field: NotCloned] public event Action<PointerEvent>? DragBegan;
    [field: NotCloned] public event Action<PointerEvent>? Dragged;
    [field: NotCloned] public event Action<PointerEvent>? DragEnded;

    /// Pointer travel of the current (or last) drag, in screen pixels.
    public Vector2 DragOffset { get; private set; }

    public bool IsDragging { get; private set; }

    public void OnPointerDown(PointerEvent e)
    {
        DragOffset = Vector2.Zero;
        Down?.Invoke(e);
    }

    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        DragOffset = e.Position - e.PressPosition;
        DragBegan?.Invoke(e);
    }

    public void OnDrag(PointerEvent e)
    {
        DragOffset = e.Position - e.PressPosition;
        Dragged?.Invoke(e);
    }

    public void OnEndDrag(PointerEvent e)
    {
        IsDragging = false;
        DragOffset = e.Position - e.PressPosition;
        DragEnded?.Invoke(e);
    }
}
