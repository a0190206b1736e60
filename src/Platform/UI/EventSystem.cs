using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Routes the engine's pointer events to the interface. A press goes to the topmost raycast
/// target under it (highest canvas order first, then the last-drawn graphic) and then to the
/// nearest handler on that object or its parents. The pointer stays bound to those handlers until
/// it lifts, so drags and the release reach them even after the pointer has left.
/// <para>
/// A press that moves more than <see cref="ClickSlopUnits"/> canvas units while a different
/// object above the click handler takes the drag (a scroll view) stops being a click. Presses
/// that hit no graphic go to <see cref="Fallback"/>, which is how world input shares the pointer.
/// </para>
/// <para>
/// Key and gamepad events go first to the <see cref="IInputHandler"/>s that asked for them
/// (play's aim), newest first, then to <see cref="Focus"/>, which works the topmost panel.
/// </para>
/// </summary>
public sealed class EventSystem : IPointerSink, IInputSink
{
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<IInputHandler> _inputHandlers = [];
    private Canvas[] _scratch = new Canvas[8];

    public EventSystem()
    {
        Focus = new FocusManager(this);
    }

    /// <summary>The event system installed on the running engine, if any.</summary>
    public static EventSystem? Current => Engine.CurrentOrNull?.PointerSink as EventSystem;

    /// <summary>How far, in canvas units, a press may move under a scroll view and still click.</summary>
    public float ClickSlopUnits { get; set; } = 20f;

    /// <summary>Gets the pointer events of presses (and hovers) that hit no interface graphic.</summary>
    public IPointerSink? Fallback { get; set; }

    /// <summary>The focus of keys and gamepad buttons in the topmost panel.</summary>
    public FocusManager Focus { get; }

    /// <summary>Raised with the pointer's id when a pointer goes down, before the press is routed.</summary>
    public event Action<int>? PointerPressing;

    /// <summary>Makes a new event system the engine's pointer and key sink.</summary>
    public static EventSystem Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = new EventSystem();
        engine.PointerSink = system;
        engine.InputSink = system;
        return system;
    }

    /// <summary>Gives <paramref name="handler"/> the first look at key and gamepad events until removed.</summary>
    public void AddInputHandler(IInputHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_inputHandlers.Contains(handler))
        {
            _inputHandlers.Add(handler);
        }
    }

    public void RemoveInputHandler(IInputHandler handler) => _inputHandlers.Remove(handler);

    public void Deliver(in InputEvent e)
    {
        for (var i = _inputHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= _inputHandlers.Count)
            {
                continue;
            }

            var h = _inputHandlers[i];
            if (h is Component { IsDestroyed: true })
            {
                _inputHandlers.RemoveAt(i);
                continue;
            }

            if (h is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (h.OnInput(e))
            {
                return;
            }
        }

        Focus.Handle(e);
    }

    /// <summary>
    /// A press that goes straight to <paramref name="target"/>'s handlers, whatever lies over
    /// it; the pointer's drags and release then follow on the usual path. Keys use it to aim
    /// through the touch panel as a finger would.
    /// </summary>
    public void PressOn(GameObject target, int pointerId, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(target);
        var e = new PointerEvent(PointerEventKind.Down, pointerId, screenPosition);
        var state = StateOf(pointerId);
        OnDown(state, e, target);
    }

    /// <summary>The topmost graphic that takes pointers at a screen point (pixels, bottom-left origin).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var count = Canvas.GatherActive(ref _scratch);
        Graphic? hit = null;
        for (var i = count - 1; i >= 0; i--)
        {
            var canvas = _scratch[i];
            canvas.Measure(out var area, out var scale, out var size);
            var toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(area.X, area.Y);
            hit = RaycastNode(canvas.GameObject, new Rect(0, 0, size.X, size.Y), toScreen, screenPoint, false, default);
            if (hit is not null)
            {
                break;
            }
        }

        Array.Clear(_scratch, 0, count);
        return hit;
    }

    /// <summary>
    /// Hands a mouse-wheel movement to the nearest <see cref="IScrollHandler"/> on or above the
    /// graphic under <paramref name="screenPosition"/>. <paramref name="delta"/> is in wheel
    /// notches, y positive when the wheel turns away from the player. True if something took it.
    /// </summary>
    public bool Scroll(Vector2 screenPosition, Vector2 delta)
    {
        var handler = FindHandler<IScrollHandler>(Raycast(screenPosition)?.GameObject);
        if (handler is null || delta == Vector2.Zero)
        {
            return false;
        }

        ((IScrollHandler)handler).OnScroll(screenPosition, delta);
        return true;
    }

    /// <summary>The data of a pointer the system has seen, for handlers that want to peek.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var s) ? s.Data : null;

    public void Deliver(in PointerEvent e)
    {
        var state = StateOf(e.PointerId);
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                Focus.Clear();
                PointerPressing?.Invoke(e.PointerId);
                OnDown(state, e, null);
                break;
            case PointerEventKind.Drag:
            case PointerEventKind.Move when state.Bound:
                OnDrag(state, e);
                break;
            case PointerEventKind.Up:
                OnUp(state, e);
                break;
            default:
                OnMove(state, e);
                break;
        }
    }

    private PointerState StateOf(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var state))
        {
            state = new PointerState(new PointerEventData(this, pointerId));
            _pointers.Add(pointerId, state);
        }

        return state;
    }

    private void OnDown(PointerState s, in PointerEvent e, GameObject? target)
    {
        if (s.Bound)
        {
            // The release was lost; close the old press without a click.
            s.Data.EligibleForClick = false;
            OnUp(s, e with { Kind = PointerEventKind.Up });
        }

        var data = s.Data;
        var hit = target ?? Raycast(e.ScreenPosition)?.GameObject;
        data.Position = e.ScreenPosition;
        data.PressPosition = e.ScreenPosition;
        data.Delta = Vector2.Zero;
        data.PressedObject = hit;
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.IsPressed = true;
        s.Bound = true;
        UpdateHover(s, hit);

        if (hit is null)
        {
            s.ToFallback = Fallback is not null;
            Fallback?.Deliver(e);
            return;
        }

        s.ToFallback = false;
        s.Down = FindHandler<IPointerDownHandler>(hit);
        s.Up = FindHandler<IPointerUpHandler>(hit);
        s.Click = FindHandler<IPointerClickHandler>(hit);
        s.Drag = FindHandler<IDragHandler>(hit);
        s.SlopPixels = ClickSlopUnits * ((s.Click ?? s.Down)?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
        if (Alive(s.Down))
        {
            ((IPointerDownHandler)s.Down!).OnPointerDown(data);
        }
    }

    private void OnDrag(PointerState s, in PointerEvent e)
    {
        if (!s.Bound)
        {
            OnMove(s, e);
            return;
        }

        if (s.ToFallback)
        {
            Fallback?.Deliver(e);
            return;
        }

        var data = s.Data;
        data.Delta = e.ScreenPosition - data.Position;
        data.Position = e.ScreenPosition;
        UpdateHover(s, Raycast(e.ScreenPosition)?.GameObject);

        if (data.EligibleForClick && Alive(s.Drag) && s.Click is not null && s.Drag!.GameObject != s.Click.GameObject &&
            Vector2.Distance(data.Position, data.PressPosition) > s.SlopPixels)
        {
            CancelPress(s);
        }

        if (!Alive(s.Drag))
        {
            return;
        }

        if (!data.IsDragging)
        {
            data.IsDragging = true;
            (s.Drag as IBeginDragHandler)?.OnBeginDrag(data);
        }

        if (Alive(s.Drag))
        {
            ((IDragHandler)s.Drag!).OnDrag(data);
        }
    }

    private void OnUp(PointerState s, in PointerEvent e)
    {
        if (!s.Bound)
        {
            return;
        }

        s.Bound = false;
        var data = s.Data;
        data.IsPressed = false;
        if (s.ToFallback)
        {
            s.ToFallback = false;
            Fallback?.Deliver(e);
            UpdateHover(s, e.PointerId == PointerEvent.MousePointerId ? Raycast(e.ScreenPosition)?.GameObject : null);
            return;
        }

        data.Delta = e.ScreenPosition - data.Position;
        data.Position = e.ScreenPosition;
        var over = Raycast(e.ScreenPosition)?.GameObject;
        data.CurrentObject = over;

        if (Alive(s.Up))
        {
            ((IPointerUpHandler)s.Up!).OnPointerUp(data);
        }

        if (data.EligibleForClick && Alive(s.Click) && FindHandler<IPointerClickHandler>(over) == s.Click)
        {
            ((IPointerClickHandler)s.Click!).OnPointerClick(data);
        }

        if (data.IsDragging && Alive(s.Drag))
        {
            (s.Drag as IEndDragHandler)?.OnEndDrag(data);
        }

        data.IsDragging = false;
        s.Down = s.Up = s.Click = s.Drag = null;

        // A finger that lifts is gone; the mouse still hovers where it is.
        UpdateHover(s, e.PointerId == PointerEvent.MousePointerId ? over : null);
    }

    private void OnMove(PointerState s, in PointerEvent e)
    {
        s.Data.Delta = e.ScreenPosition - s.Data.Position;
        s.Data.Position = e.ScreenPosition;
        var over = Raycast(e.ScreenPosition)?.GameObject;
        UpdateHover(s, over);
        if (over is null)
        {
            Fallback?.Deliver(e);
        }
    }

    private static void CancelPress(PointerState s)
    {
        s.Data.EligibleForClick = false;
        if (s.Up != s.Drag && Alive(s.Up))
        {
            ((IPointerUpHandler)s.Up!).OnPointerUp(s.Data);
        }

        s.Up = null;
        s.Click = null;
    }

    private static void UpdateHover(PointerState s, GameObject? over)
    {
        s.Data.CurrentObject = over;
        var target = FindHandler<IPointerEnterHandler>(over);
        if (target == s.Hover)
        {
            return;
        }

        var old = s.Hover;
        s.Hover = target;
        if (Alive(old))
        {
            (old as IPointerExitHandler)?.OnPointerExit(s.Data);
        }

        if (Alive(target))
        {
            ((IPointerEnterHandler)target!).OnPointerEnter(s.Data);
        }
    }

    private static bool Alive(Component? c) => c is { IsActiveAndEnabled: true };

    private static Component? FindHandler<T>(GameObject? obj)
        where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return comps[i];
                }
            }
        }

        return null;
    }

    private static Graphic? RaycastNode(GameObject obj, in Rect rect, in Matrix3x2 toScreen, Vector2 p, bool hasClip, Rect clip)
    {
        if (obj.GetComponent<RectMask>() is { Enabled: true })
        {
            var box = rect.TransformBounds(toScreen);
            clip = hasClip ? clip.Intersect(box) : box;
            hasClip = true;
        }

        if (hasClip && !clip.Contains(p))
        {
            return null;
        }

        // Topmost first: later children draw over earlier ones and over their parent.
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            RectTransform.Place(child, rect, out var childRect, out var toParent);
            FullWindow.Apply(child, toScreen, ref childRect, ref toParent);
            var hit = RaycastNode(go, childRect, toParent * toScreen, p, hasClip, clip);
            if (hit is not null)
            {
                return hit;
            }
        }

        var comps = obj.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g &&
                Matrix3x2.Invert(toScreen, out var inverse) &&
                g.Hits(Vector2.Transform(p, inverse), rect))
            {
                return g;
            }
        }

        return null;
    }

    private sealed class PointerState(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;

        public bool Bound { get; set; }

        public bool ToFallback { get; set; }

        public float SlopPixels { get; set; }

        public Component? Down { get; set; }

        public Component? Up { get; set; }

        public Component? Click { get; set; }

        public Component? Drag { get; set; }

        public Component? Hover { get; set; }
    }
}
