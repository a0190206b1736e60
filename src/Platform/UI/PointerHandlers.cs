using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>What the event system knows about one pointer; the same object is reused for every press of that pointer.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, int pointerId)
    {
        EventSystem = eventSystem;
        PointerId = pointerId;
    }

    public EventSystem EventSystem { get; }

    public int PointerId { get; }

    /// <summary>Where the pointer is, in screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object whose graphic the press landed on.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic is under the pointer now.</summary>
    public GameObject? CurrentObject { get; internal set; }

    /// <summary>False once the press can no longer become a click (it was cancelled).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Stops this press from turning into a click when it lifts.</summary>
    public void CancelClick() => EligibleForClick = false;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Gets a click when a press lifts over the same handler it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Gets every movement of a pointer pressed on it (or on its children), wherever the pointer goes.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Called on the drag handler itself before its first OnDrag of a press.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Called on the drag handler itself when a press that dragged lifts.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Gets key and gamepad events before the focused panel does; returns true to keep one.</summary>
public interface IInputHandler
{
    bool OnInput(in InputEvent e);
}
