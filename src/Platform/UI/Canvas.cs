using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, filling the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/>; without a camera it acts as an overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface tree. Its children are laid out in canvas units against the canvas
/// rectangle (origin bottom-left, y up); a <see cref="CanvasScaler"/> on the same object decides
/// how units map to pixels. Canvases draw in <see cref="SortingOrder"/>, lowest first, ties in
/// the order they were created. A canvas inside another draws on its own, in its own order.
/// </summary>
public sealed class Canvas : Component
{
    // A delegate made once: sorting through an IComparer makes a new one on every call.
    private static readonly Comparison<Canvas> Comparer = new DrawOrder().Compare;
    private static long _nextSequence;
    private List<Canvas>? _registeredIn;

    public Canvas()
    {
        Sequence = Interlocked.Increment(ref _nextSequence);
    }

    public RenderMode RenderMode { get; set; }

    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as the scaler sets it this frame (1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            Measure(out _, out var scale, out _);
            return scale;
        }
    }

    /// <summary>The canvas size in canvas units; its layout rectangle is (0, 0, Size).</summary>
    public Vector2 Size
    {
        get
        {
            Measure(out _, out _, out var size);
            return size;
        }
    }

    /// <summary>Where the canvas sits on screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Measure(out var area, out _, out _);
            return area;
        }
    }

    internal long Sequence { get; }

    /// <summary>Canvas units to screen pixels (bottom-left origin, y up).</summary>
    internal Matrix3x2 CanvasToScreen
    {
        get
        {
            Measure(out var area, out var scale, out _);
            return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(area.X, area.Y);
        }
    }

    /// <summary>Screen pixels of the area this canvas may use before the scaler fits it.</summary>
    internal Rect AvailableArea()
    {
        var engine = Engine.CurrentOrNull;
        var w = engine?.ScreenWidth ?? 540;
        var h = engine?.ScreenHeight ?? 960;
        var cam = WorldCamera;
        if (RenderMode == RenderMode.ScreenSpaceCamera && cam is { IsActiveAndEnabled: true } && engine is not null)
        {
            var c = cam.Transform.Position;
            var half = new Vector3(cam.VisibleWidth / 2f, cam.OrthographicSize, 0f);
            return Rect.FromMinMax(cam.WorldToScreenPoint(c - half), cam.WorldToScreenPoint(c + half));
        }

        return new Rect(0, 0, w, h);
    }

    internal void Measure(out Rect screenArea, out float scale, out Vector2 size)
    {
        var available = AvailableArea();
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is { Enabled: true })
        {
            scaler.Fit(available, out screenArea, out scale);
        }
        else
        {
            screenArea = available;
            scale = 1f;
        }

        size = scale > 0f ? screenArea.Size / scale : Vector2.Zero;
    }

    /// <summary>Fills <paramref name="scratch"/> with the canvases to draw, lowest order first.</summary>
    internal static int GatherActive(ref Canvas[] scratch)
    {
        var count = 0;
        var canvases = Engine.CurrentOrNull?.Registry.Get<CanvasList>()?.Items;
        if (canvases is null)
        {
            return 0;
        }

        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !WorldRenderer.InRunningScenes(c))
            {
                continue;
            }

            if (count == scratch.Length)
            {
                Array.Resize(ref scratch, count * 2);
            }

            scratch[count++] = c;
        }

        scratch.AsSpan(0, count).Sort(Comparer);
        return count;
    }

    protected internal override void OnEnable()
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            return;
        }

        var list = engine.Registry.Get<CanvasList>();
        if (list is null)
        {
            // The first canvas of an engine brings the canvas pass into its pipeline.
            list = new CanvasList();
            engine.Registry.Set(list);
            engine.Render.Add(list.Pass);
        }

        _registeredIn = list.Items;
        _registeredIn.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
    }

    private sealed class DrawOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? x, Canvas? y)
        {
            var c = x!.SortingOrder.CompareTo(y!.SortingOrder);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}

/// <summary>The engine's enabled canvases and the pass that draws them.</summary>
internal sealed class CanvasList
{
    public List<Canvas> Items { get; } = [];

    public CanvasDrawPass Pass { get; } = new();
}

public enum CanvasScaleMode
{
    /// <summary>
    /// The canvas keeps the reference size and is fitted, centred, into the largest area of the
    /// reference aspect that fits the window; the rest of the window shows the world.
    /// </summary>
    FitSafeArea,

    /// <summary>
    /// The canvas fills the whole window; the scale blends the width and height ratios by
    /// <see cref="CanvasScaler.MatchWidthOrHeight"/>, so anchored layouts stretch with the window.
    /// </summary>
    MatchWidthOrHeight,
}

/// <summary>
/// Maps canvas units to pixels from a 1080×1920 portrait reference: one unit is half a pixel
/// at 540×960 and a third of a pixel at 360×640.
/// <para>
/// <see cref="CanvasScaleMode.FitSafeArea"/> suits a layout authored for one
/// portrait shape, so letterboxing it into the largest centred 9:16 area keeps every screen
/// whole from 360×640 up to a landscape full screen, while the world camera still fills the
/// window around it. The match mode is there for canvases that want to reach the window edges.
/// </para>
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitSafeArea;

    /// <summary>0 matches width, 1 matches height; used by <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal void Fit(Rect available, out Rect area, out float scale)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || available.Width <= 0f || available.Height <= 0f)
        {
            area = available;
            scale = 1f;
            return;
        }

        var sx = available.Width / reference.X;
        var sy = available.Height / reference.Y;
        if (ScaleMode == CanvasScaleMode.MatchWidthOrHeight)
        {
            // Blending in log space treats halving and doubling alike.
            var t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            scale = MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), t));
            area = available;
            return;
        }

        scale = MathF.Min(sx, sy);
        var w = reference.X * scale;
        var h = reference.Y * scale;
        area = new Rect(available.X + ((available.Width - w) / 2f), available.Y + ((available.Height - h) / 2f), w, h);
    }
}
