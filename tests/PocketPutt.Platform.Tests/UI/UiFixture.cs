using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.UI;

namespace PocketPutt.Platform.Tests.UI;

/// <summary>A 540×960 headless engine with an event system and one scaled canvas (1 unit = 0.5 px).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Log.EchoToConsole = false;
        Host = new HeadlessHost(width: width, height: height);
        Events = EventSystem.Install(Host.Engine);
        Canvas = MakeCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public static Canvas MakeCanvas(string name, int order)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A node with a RectTransform; position and size in canvas units.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred-anchor image; <paramref name="centre"/> is its offset from the canvas centre in units.</summary>
    public static Image Box(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        return Node(name, parent, half, half, half, centre, size).GameObject.AddComponent<Image>();
    }

    /// <summary>Screen pixels of a canvas point given as an offset from the canvas centre, in units.</summary>
    public static Vector2 Screen(Vector2 unitsFromCentre) => new(270 + (unitsFromCentre.X * 0.5f), 480 + (unitsFromCentre.Y * 0.5f));

    public void Tap(Vector2 screen)
    {
        Host.PointerDown(screen);
        Host.PointerUp(screen);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}

/// <summary>Writes down the pointer callbacks it gets.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public List<string> Calls { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

    public void OnDrag(PointerEventData eventData) => Calls.Add($"drag {eventData.Delta.X:0}");

    public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
}

/// <summary>Takes drags only, as a scroll view would.</summary>
internal sealed class DragRecorder : Component, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public List<string> Calls { get; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");

    public void OnDrag(PointerEventData eventData) => Calls.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
}
