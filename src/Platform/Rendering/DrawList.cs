using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad: part of an image mapped onto four screen corners.</summary>
    Quad,

    /// <summary>A line of text at a screen position.</summary>
    Text,

    /// <summary>Start clipping to a screen rectangle (scroll views).</summary>
    PushClip,

    /// <summary>End the innermost clip.</summary>
    PopClip,
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top-left and y down (as a
/// window draws). Quads list corners as top-left, top-right, bottom-right, bottom-left of
/// the source rectangle.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public PixelImage? Image;
    public float SrcX;
    public float SrcY;
    public float SrcW;
    public float SrcH;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Color Tint;
    public string? Text;
    public float FontSize;

    /// <summary>For text: the box the text is laid out in (x, y, width, height).</summary>
    public Vector4 Box;
    public TextAlign Align;
}

/// <summary>
/// The frame's drawing, collected by the world renderer and the canvases in draw order and
/// handed to the backend. Headless runs collect it too, so tests can check what would show.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = command;
    }

    /// <summary>Adds a sprite's source rectangle mapped onto four screen corners.</summary>
    public void AddQuad(Sprite sprite, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint) =>
        AddQuad(sprite.Image, sprite.X, sprite.Y, sprite.Width, sprite.Height, topLeft, topRight, bottomRight, bottomLeft, tint);

    public void AddQuad(PixelImage image, float srcX, float srcY, float srcW, float srcH, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint)
    {
        if (tint.A <= 0f)
        {
            return;
        }

        Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Image = image,
            SrcX = srcX,
            SrcY = srcY,
            SrcW = srcW,
            SrcH = srcH,
            P0 = topLeft,
            P1 = topRight,
            P2 = bottomRight,
            P3 = bottomLeft,
            Tint = tint,
        });
    }

    public void AddText(string text, Vector4 box, float fontSize, Color color, TextAlign align)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(text))
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Box = box, FontSize = fontSize, Tint = color, Align = align });
    }

    public void PushClip(Vector4 rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Box = rect });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });
}

/// <summary>Draws a frame's list; the window backend on screen, nothing when headless.</summary>
public interface IRenderBackend
{
    void Present(DrawList list);
}
