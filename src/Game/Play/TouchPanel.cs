using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Play;

/// <summary>
/// The full-screen area that takes a press while the shooting gate is open, carries the aim
/// pad to the press point and hands that one pointer's events to it.
/// </summary>
public sealed class TouchPanel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NoPointer = -99;

    public TouchPad? myTouchPad;

    private Canvas? rootCanvas;
    private Camera? myUICamera;
    private int pointerId = NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        // One aim at a time: other fingers wait until the bound one lifts.
        if (pointerId != NoPointer)
        {
            return;
        }

        var game = InGameManager.Instance;
        if (game is null || !game.isEnableToShooting || game.isGameOver || myTouchPad is null)
        {
            return;
        }

        pointerId = eventData.PointerId;
        var local = GetLocalPosition(eventData.Position);
        myTouchPad.GameObject.SetActive(true);
        myTouchPad.Transform.LocalPosition = new Vector3(local, 0f);
        myTouchPad.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == pointerId)
        {
            myTouchPad?.OnDrag(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != pointerId)
        {
            return;
        }

        if (myTouchPad is not null)
        {
            myTouchPad.OnPointerUp(eventData);
            myTouchPad.GameObject.SetActive(false);
        }

        pointerId = NoPointer;
    }

    public Vector2 GetLocalPosition(Vector2 _screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return Vector2.Zero;
        }

        var cam = rootCanvas is { RenderMode: RenderMode.ScreenSpaceCamera } ? myUICamera : null;
        return RectTransform.ScreenPointToLocalPointInRectangle(rect, _screenPoint, cam, out var local) ? local : Vector2.Zero;
    }

    protected override void Awake()
    {
        rootCanvas = GetComponentInParent<Canvas>();
        myUICamera = GetComponentInParent<Camera>();
        myTouchPad?.GameObject.SetActive(false);
    }
}
