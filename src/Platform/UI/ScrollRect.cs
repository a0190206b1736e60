using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>Gets mouse-wheel movement over it (or its children); see <see cref="EventSystem.Scroll"/>.</summary>
public interface IScrollHandler
{
    /// <summary><paramref name="delta"/> is in wheel notches, y positive when the wheel turns away from the player.</summary>
    void OnScroll(Vector2 screenPosition, Vector2 delta);
}

/// <summary>What happens when the content is pulled past its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>No limits at all.</summary>
    Unrestricted,

    /// <summary>The content stretches past an end with growing resistance and springs back on release.</summary>
    Elastic,

    /// <summary>The content stops dead at its ends.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a <see cref="Content"/> node inside a <see cref="Viewport"/> (give the viewport a
/// <see cref="RectMask"/>, and a raycast-target image so drags on empty space are caught). Drags
/// and the mouse wheel move the content; after a flick it coasts and slows down. A press that
/// starts on a button in the content becomes a scroll once it moves past the event system's
/// click slop, and the button then does not click; a short tap still clicks.
/// <para>
/// All positions are the content's AnchoredPosition, in the units of the content's parent. A
/// content smaller than the viewport is kept where its pivot puts it (top-aligned for a pivot at
/// the top).
/// </para>
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _engaged;

    /// <summary>The node that moves; usually a child of the viewport with its pivot at the top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; defaults to this object's own RectTransform.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? GetComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Roughly how many seconds an elastic overshoot takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed coasting content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public Action<Vector2>? ValueChanged { get; set; }

    /// <summary>
    /// Where the view is along the scrollable range: x 0 at the left end, y 1 at the top and 0 at
    /// the bottom. An axis with nothing to scroll reads as its start (x 0, y 1). Setting it
    /// jumps there and stops any coasting.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content))
            {
                return new Vector2(0f, 1f);
            }

            return new Vector2(Normalized(view.X, view.Width, content.X, content.Width, 0f), Normalized(view.Y, view.Height, content.Y, content.Height, 1f));
        }

        set
        {
            if (Content is null || !TryGetBounds(out var view, out var content))
            {
                return;
            }

            var move = new Vector2(
                MathF.Min(0f, view.Width - content.Width) * value.X + view.X - content.X,
                MathF.Min(0f, view.Height - content.Height) * value.Y + view.Y - content.Y);
            Velocity = Vector2.Zero;
            MoveTo(Content.AnchoredPosition + move);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Whether some of the content lies below the view: what a scroll cue shows.</summary>
    public bool MoreBelow => TryGetBounds(out var view, out var content) && content.YMin < view.YMin - 1f;

    /// <summary>Whether some of the content lies above the view.</summary>
    public bool MoreAbove => TryGetBounds(out var view, out var content) && content.YMax > view.YMax + 1f;

    /// <summary>Stops coasting and any spring-back where the content is now.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content the least it takes to show all of <paramref name="item"/> (a node under
    /// the content), without going past the content's ends. An item bigger than the viewport is
    /// lined up with its top (and right) edge.
    /// </summary>
    public void ScrollTo(RectTransform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Content is null)
        {
            return;
        }

        Content.GetComponent<GridLayoutGroup>()?.LayoutIfChanged();
        if (!TryGetBounds(out var view, out _) || !TryGetParentSpace(out var canvasToParent) ||
            !RectTransform.TryResolve(item.Transform, out _, out var itemRect, out var itemToCanvas))
        {
            return;
        }

        var box = itemRect.TransformBounds(itemToCanvas * canvasToParent);
        var move = new Vector2(Reveal(view.XMin, view.XMax, box.XMin, box.XMax), Reveal(view.YMin, view.YMax, box.YMin, box.YMax));
        var target = Content.AnchoredPosition + Mask(move);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            target += OffsetAt(target);
        }

        Velocity = Vector2.Zero;
        MoveTo(target);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        _dragging = true;
        _engaged = false;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !TryPointerInParent(eventData.Position, out var pointer))
        {
            return;
        }

        if (!_engaged)
        {
            // Wait out the click slop, the same distance after which the event system cancels a
            // button's press, so a wobbly tap neither clicks on a moved list nor scrolls.
            var slop = eventData.EventSystem.ClickSlopUnits * (Content.Canvas?.ScaleFactor ?? 1f);
            if (Vector2.Distance(eventData.Position, eventData.PressPosition) <= slop)
            {
                return;
            }

            // Follow the pointer from the point where it left the slop circle, so the list
            // neither jumps by the slop nor ignores a fast first move.
            var away = eventData.Position - eventData.PressPosition;
            var edge = eventData.PressPosition + (away * (slop / away.Length()));
            _engaged = true;
            _pointerStart = TryPointerInParent(edge, out var start) ? start : pointer;
            _contentStart = Content.AnchoredPosition;
        }

        var target = _contentStart + Mask(pointer - _pointerStart);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            var offset = OffsetAt(target);
            target += offset;
            if (MovementType == ScrollMovementType.Elastic && TryGetBounds(out var view, out _))
            {
                target -= new Vector2(Rubber(offset.X, view.Width), Rubber(offset.Y, view.Height));
            }
        }

        MoveTo(target);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(Vector2 screenPosition, Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }

        // A wheel only turns one way; a list that scrolls sideways only takes it sideways.
        if (!Vertical && Horizontal && delta.X == 0f)
        {
            delta = new Vector2(-delta.Y, 0f);
        }

        // Turning the wheel away brings the top of the list into view, so the content goes down.
        var target = Content.AnchoredPosition + Mask(new Vector2(-delta.X, -delta.Y) * ScrollSensitivity);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            target += OffsetAt(target);
        }

        Velocity = Vector2.Zero;
        MoveTo(target);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        // The content's size may have changed this frame; settle it before reading bounds.
        Content.GetComponent<GridLayoutGroup>()?.LayoutIfChanged();

        var dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (dt <= 0f)
        {
            return;
        }

        if (_dragging)
        {
            if (Inertia)
            {
                // Smoothed, so the speed at release reflects the last few frames, not one jittery one.
                var frameVelocity = (position - _previousPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        else
        {
            var offset = MovementType == ScrollMovementType.Unrestricted ? Vector2.Zero : OffsetAt(position);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var v = Velocity;
                var x = Settle(position.X, offset.X, ref v.X, dt);
                var y = Settle(position.Y, offset.Y, ref v.Y, dt);
                Velocity = v;
                var target = new Vector2(x, y);
                if (MovementType == ScrollMovementType.Clamped)
                {
                    // Coasting into an end stops there instead of pressing on against it.
                    var clamp = OffsetAt(target);
                    target += clamp;
                    Velocity = new Vector2(clamp.X != 0f ? 0f : Velocity.X, clamp.Y != 0f ? 0f : Velocity.Y);
                }

                MoveTo(target);
            }
        }

        _previousPosition = Content.AnchoredPosition;
    }

    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize, float whenFixed)
    {
        var range = contentSize - viewSize;
        return range <= 0.001f ? whenFixed : (viewMin - contentMin) / range;
    }

    /// <summary>How far to move so [itemMin, itemMax] shows inside [viewMin, viewMax]; the high end wins if it cannot.</summary>
    private static float Reveal(float viewMin, float viewMax, float itemMin, float itemMax)
    {
        if (itemMax > viewMax)
        {
            return viewMax - itemMax;
        }

        return itemMin < viewMin ? viewMin - itemMin : 0f;
    }

    /// <summary>How much of an overshoot still shows while dragging: less and less the further it is pulled.</summary>
    private static float Rubber(float overshoot, float viewSize)
    {
        if (overshoot == 0f || viewSize <= 0f)
        {
            return 0f;
        }

        var pulled = MathF.Abs(overshoot);
        var shown = viewSize * (1f - (1f / ((pulled * 0.55f / viewSize) + 1f)));
        return MathF.CopySign(shown, overshoot);
    }

    /// <summary>One frame of movement along one axis: spring back from an overshoot, or coast.</summary>
    private float Settle(float position, float offset, ref float velocity, float dt)
    {
        if (offset != 0f && MovementType == ScrollMovementType.Elastic)
        {
            // Critically damped spring towards the end it overshot: no wobble past it.
            var omega = 2f / MathF.Max(0.01f, Elasticity);
            var displacement = -offset;
            var k = velocity + (omega * displacement);
            var decay = MathF.Exp(-omega * dt);
            var next = (displacement + (k * dt)) * decay;
            velocity = (velocity - (omega * k * dt)) * decay;
            if (MathF.Abs(next) < 0.5f && MathF.Abs(velocity) < 5f)
            {
                velocity = 0f;
                return position + offset;
            }

            return position + offset + next;
        }

        if (!Inertia)
        {
            velocity = 0f;
            return position;
        }

        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(velocity) < 1f)
        {
            velocity = 0f;
        }

        return position + (velocity * dt);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private void MoveTo(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        position = Mask(position) + new Vector2(Horizontal ? 0f : Content.AnchoredPosition.X, Vertical ? 0f : Content.AnchoredPosition.Y);
        if (position == Content.AnchoredPosition)
        {
            return;
        }

        Content.AnchoredPosition = position;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>What to add to a content position <paramref name="at"/> to bring its ends back inside the viewport.</summary>
    private Vector2 OffsetAt(Vector2 at)
    {
        if (Content is null || !TryGetBounds(out var view, out var content))
        {
            return Vector2.Zero;
        }

        var shift = at - Content.AnchoredPosition;
        var min = content.Min + shift;
        var max = content.Max + shift;
        return Mask(new Vector2(Offset(view.XMin, view.XMax, min.X, max.X), Offset(view.YMin, view.YMax, min.Y, max.Y)));
    }

    private static float Offset(float viewMin, float viewMax, float min, float max)
    {
        if (min > viewMin)
        {
            return viewMin - min;
        }

        return max < viewMax ? viewMax - max : 0f;
    }

    /// <summary>
    /// The viewport and the content in the content's parent space. A content smaller than the
    /// viewport counts as viewport-sized, grown around its pivot, so it rests where the pivot puts it.
    /// </summary>
    private bool TryGetBounds(out Rect view, out Rect content)
    {
        view = content = default;
        var viewport = Viewport;
        if (Content is null || viewport is null || Content.Transform.Parent is null ||
            !TryGetParentSpace(out var canvasToParent) ||
            !RectTransform.TryResolve(viewport.Transform, out _, out var viewRect, out var viewToCanvas) ||
            !RectTransform.TryResolve(Content.Transform, out _, out var contentRect, out var contentToCanvas))
        {
            return false;
        }

        view = viewRect.TransformBounds(viewToCanvas * canvasToParent);
        content = contentRect.TransformBounds(contentToCanvas * canvasToParent);
        var min = content.Min;
        var size = content.Size;
        var excess = view.Size - size;
        if (excess.X > 0f)
        {
            min.X -= excess.X * Content.Pivot.X;
            size.X = view.Width;
        }

        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * Content.Pivot.Y;
            size.Y = view.Height;
        }

        content = new Rect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    private bool TryGetParentSpace(out Matrix3x2 canvasToParent)
    {
        canvasToParent = Matrix3x2.Identity;
        var parent = Content?.Transform.Parent;
        return parent is not null &&
            RectTransform.TryResolve(parent, out _, out _, out var parentToCanvas) &&
            Matrix3x2.Invert(parentToCanvas, out canvasToParent);
    }

    private bool TryPointerInParent(Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = Content?.Transform.Parent;
        if (parent is null || !RectTransform.TryResolve(parent, out var canvas, out _, out var parentToCanvas) ||
            !Matrix3x2.Invert(parentToCanvas * canvas.CanvasToScreen, out var screenToParent))
        {
            return false;
        }

        local = Vector2.Transform(screen, screenToParent);
        return true;
    }
}
