/*
 * Passes one pointer at a time from the course view to the editor screen. A press claims its
 * pointer id, drags and releases with another id are dropped, and the matching release frees the
 * claim. The wheel skips the claim and goes straight to Zoom.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Editor;

/// <summary>The course view's presses, drags and wheel, handed to the editor screen.</summary>
public sealed class EditorCanvasInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    public EditorScreen? Screen { get; set; }

    /// <summary>
    /// int.MinValue means no pointer is held.
    /// </summary>
    private int _pointer = int.MinValue;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != int.MinValue)
        {
            return;
        }

        _pointer = eventData.PointerId;
        Screen?.CanvasDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            Screen?.CanvasDrag(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }

        // Freed before the screen is told, so the next press can claim.
        _pointer = int.MinValue;
        Screen?.CanvasUp(eventData.Position);
    }

    public void OnScroll(Vector2 screenPosition, Vector2 delta) => Screen?.Zoom(screenPosition, delta.Y);
}
