using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>How the world maps onto the screen this frame: pixels from the top-left, y down.</summary>
public readonly struct WorldView
{
    public WorldView(Matrix3x2 worldToScreen, float pixelsPerUnit, Vector2 screenSize)
    {
        WorldToScreen = worldToScreen;
        PixelsPerUnit = pixelsPerUnit;
        ScreenSize = screenSize;
    }

    public Matrix3x2 WorldToScreen { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public Vector2 ScreenSize { get; }

    public Vector2 ToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreen);

    /// <summary>The view of an orthographic camera on a screen of the given size.</summary>
    public static WorldView For(Camera camera, int screenWidth, int screenHeight)
    {
        var c = camera.Transform.Position;
        var s = screenHeight / (camera.OrthographicSize * 2f);
        var m = new Matrix3x2(s, 0f, 0f, -s, (screenWidth / 2f) - (c.X * s), (screenHeight / 2f) + (c.Y * s));
        return new WorldView(m, s, new Vector2(screenWidth, screenHeight));
    }
}

/// <summary>
/// Lets a moving body be drawn somewhere other than its transform, typically between its last
/// two physics steps. The renderers on the same object prefer it over the transform.
/// </summary>
public interface IRenderPositionSource
{
    Vector3 RenderPosition { get; }

    /// <summary>A rotation to draw with, in degrees; null keeps the transform's.</summary>
    float? RenderRotation => null;
}

/// <summary>
/// Anything the world renderer draws. Enabled drawables register themselves, so the renderer
/// never walks the scene tree; ties in <see cref="SortingOrder"/> keep creation order.
/// </summary>
public abstract class WorldDrawable : Component
{
    private static long _nextSequence;

    protected WorldDrawable()
    {
        Sequence = Interlocked.Increment(ref _nextSequence);
    }

    /// <summary>Higher orders draw on top; z does not matter.</summary>
    public int SortingOrder { get; set; }

    internal long Sequence { get; }

    internal int RegistrySlot { get; set; } = -1;

    /// <summary>The engine list this drawable sits in while enabled.</summary>
    internal DrawableList? RegisteredIn { get; set; }

    /// <summary>Adds this frame's commands for the drawable.</summary>
    public abstract void Collect(DrawList list, in WorldView view);

    /// <summary>The local-to-world matrix to draw with, honouring an <see cref="IRenderPositionSource"/>.</summary>
    protected Matrix3x2 RenderMatrix()
    {
        var source = GameObject.GetComponent<IRenderPositionSource>();
        var m = Transform.LocalToWorldMatrix;
        if (source is null)
        {
            return m;
        }

        if (source.RenderRotation is float degrees)
        {
            var s = Transform.LossyScale;
            m = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        }

        var p = source.RenderPosition;
        m.M31 = p.X;
        m.M32 = p.Y;
        return m;
    }

    protected internal override void OnEnable() => WorldRenderer.Register(this);

    protected internal override void OnDisable() => WorldRenderer.Unregister(this);
}
