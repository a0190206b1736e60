using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Lays an interface node out inside its parent's rectangle, in canvas units with y up.
/// The anchors mark fractions of the parent rectangle; <see cref="SizeDelta"/> is how much
/// bigger than the anchored area the node is, and <see cref="AnchoredPosition"/> moves the
/// pivot away from its anchored reference point.
/// <para>
/// The object's <see cref="Transform"/> still applies on top of the layout: LocalScale and
/// LocalRotation act around the pivot, and LocalPosition (x, y) is an extra offset in canvas
/// units, so tweens made for transforms also move, pop and spin interface nodes. Objects with
/// no RectTransform under a canvas take their parent's rectangle.
/// </para>
/// Layout is worked out on demand from the chain of parents, into locals only, so it never
/// allocates and is never stale.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The node's rectangle in its own space: canvas units, pivot at the origin, before scale.</summary>
    public Rect Rect => TryResolve(Transform, out _, out var rect, out _) ? rect : new Rect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    /// <summary>The bounding box of the node on screen, in pixels from the bottom-left; empty off-canvas.</summary>
    public Rect ScreenRect => TryGetLocalToScreen(out var m, out var rect) ? rect.TransformBounds(m) : default;

    /// <summary>The canvas this node is laid out in, if any.</summary>
    public Canvas? Canvas => TryResolve(Transform, out var canvas, out _, out _) ? canvas : null;

    /// <summary>Anchors the node to fill its parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Maps a point of the node's own space to screen pixels (bottom-left origin).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) =>
        TryGetLocalToScreen(out var m, out _) ? Vector2.Transform(local, m) : local;

    /// <summary>The matrix from this node's space to screen pixels (bottom-left origin), and its rectangle.</summary>
    public bool TryGetLocalToScreen(out Matrix3x2 localToScreen, out Rect rect)
    {
        if (!TryResolve(Transform, out var canvas, out rect, out var toCanvas))
        {
            localToScreen = Matrix3x2.Identity;
            return false;
        }

        localToScreen = toCanvas * canvas.CanvasToScreen;
        return true;
    }

    /// <summary>
    /// Turns a screen point (pixels, bottom-left origin) into a point in the rectangle's own
    /// space. Pass the canvas's camera for a camera-mode canvas, null for an overlay. Fails when
    /// the node is on no canvas or is scaled flat.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!rect.TryGetLocalToScreen(out var m, out _) || !Matrix3x2.Invert(m, out var inverse))
        {
            return false;
        }

        var canvas = rect.Canvas!;
        if (cam is not null && canvas.RenderMode == RenderMode.ScreenSpaceCamera)
        {
            // Through the world and back: the canvas's own camera decides where it shows.
            var world = cam.ScreenToWorldPoint(screenPoint);
            screenPoint = (canvas.WorldCamera ?? cam).WorldToScreenPoint(world);
        }

        localPoint = Vector2.Transform(screenPoint, inverse);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>
    /// Where a node is drawn, as a point in its canvas root's transform space: canvas units from
    /// the canvas centre, through the root's own transform. Layout places interface nodes, so
    /// their transform positions alone do not say where they show; effects that move transforms
    /// across the canvas (a sprite flying to a counter) aim with this instead.
    /// </summary>
    public static Vector2 DrawnPosition(Transform node)
    {
        var rect = node.GameObject.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null || canvas.ScaleFactor <= 0f)
        {
            return new Vector2(node.Position.X, node.Position.Y);
        }

        var local = (rect.ScreenRect.Center - canvas.ScreenRect.Center) / canvas.ScaleFactor;
        return canvas.Transform.TransformPoint(local);
    }

    /// <summary>True when the screen point lies inside the node's (scaled, rotated) rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.Rect.Contains(local);

    /// <summary>
    /// Places a node inside its parent's rectangle: its own rectangle and the matrix to the
    /// parent's space. Nodes without a RectTransform fill the parent and keep their transform.
    /// </summary>
    internal static void Place(Transform node, in Rect parentRect, out Rect rect, out Matrix3x2 toParent)
    {
        var rt = node.GameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            rect = parentRect;
            toParent = node.LocalMatrix;
            return;
        }

        var aMin = parentRect.Min + (rt.AnchorMin * parentRect.Size);
        var aMax = parentRect.Min + (rt.AnchorMax * parentRect.Size);
        var size = aMax - aMin + rt.SizeDelta;
        var pivot = aMin + ((aMax - aMin) * rt.Pivot) + rt.AnchoredPosition;
        rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);

        var lp = node.LocalPosition;
        var ls = node.LocalScale;
        toParent = Matrix3x2.CreateScale(ls.X, ls.Y) *
            Matrix3x2.CreateRotation(node.LocalRotation * MathF.PI / 180f) *
            Matrix3x2.CreateTranslation(pivot.X + lp.X, pivot.Y + lp.Y);
    }

    /// <summary>Works out a node's rectangle and its matrix to canvas space by walking up to its canvas.</summary>
    internal static bool TryResolve(Transform node, out Canvas canvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var own = node.GameObject.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            rect = new Rect(0, 0, own.Size.X, own.Size.Y);
            toCanvas = Matrix3x2.Identity;
            return true;
        }

        if (node.Parent is null || !TryResolve(node.Parent, out canvas, out var parentRect, out var parentToCanvas))
        {
            canvas = null!;
            rect = default;
            toCanvas = Matrix3x2.Identity;
            return false;
        }

        Place(node, parentRect, out rect, out var toParent);
        FullWindow.Apply(node, parentToCanvas * canvas.CanvasToScreen, ref rect, ref toParent);
        toCanvas = toParent * parentToCanvas;
        return true;
    }
}
