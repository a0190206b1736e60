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

    /// <summary>
    /// Whether two commands put the same pixels on screen, given unchanged images. Text compares
    /// by content: labels rebuild their strings, so a new string can still be the same words.
    /// </summary>
    public static bool SameDrawing(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && ReferenceEquals(a.Image, b.Image)
        && a.SrcX == b.SrcX
        && a.SrcY == b.SrcY
        && a.SrcW == b.SrcW
        && a.SrcH == b.SrcH
        && a.P0 == b.P0
        && a.P1 == b.P1
        && a.P2 == b.P2
        && a.P3 == b.P3
        && a.Tint == b.Tint
        && a.FontSize == b.FontSize
        && a.Box == b.Box
        && a.Align == b.Align
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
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

/// <summary>
/// The last picture a window put on screen, kept so a host can tell whether a new frame's list
/// would draw anything different. When nothing moved, faded, lit up or changed size, drawing it
/// again only burns CPU (or battery), so the host shows the old picture and waits.
/// </summary>
public sealed class ShownFrame
{
    private DrawCommand[] _items = new DrawCommand[256];

    // An image's pixels can change in place; its revision at the time it was shown tells.
    private int[] _revisions = new int[256];
    private int _count;
    private Color _clearColor;
    private int _width;
    private int _height;
    private bool _valid;

    /// <summary>Frames that had to be drawn, and frames that could keep the old picture.</summary>
    public long Drawn { get; private set; }

    public long Kept { get; private set; }

    /// <summary>True when <paramref name="list"/> at this screen size would draw what is already shown.</summary>
    public bool Matches(DrawList list, int width, int height)
    {
        if (!_valid || list.Count != _count || width != _width || height != _height || list.ClearColor != _clearColor)
        {
            return false;
        }

        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var now = ref items[i];
            ref readonly var shown = ref _items[i];
            if (!DrawCommand.SameDrawing(now, shown) || (now.Image is { } image && image.Revision != _revisions[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Decides one frame: false when the list matches what is shown (nothing need be drawn);
    /// otherwise remembers the list as shown and returns true, and the caller draws it now.
    /// </summary>
    public bool NeedsDrawing(DrawList list, int width, int height)
    {
        if (Matches(list, width, height))
        {
            Kept++;
            return false;
        }

        Remember(list, width, height);
        Drawn++;
        return true;
    }

    /// <summary>Forgets the shown picture (the window lost its contents), so the next frame is drawn.</summary>
    public void Invalidate() => _valid = false;

    private void Remember(DrawList list, int width, int height)
    {
        var items = list.Items;
        if (_items.Length < items.Length)
        {
            var size = Math.Max(items.Length, _items.Length * 2);
            _items = new DrawCommand[size];
            _revisions = new int[size];
        }

        items.CopyTo(_items);
        for (var i = 0; i < items.Length; i++)
        {
            _revisions[i] = items[i].Image?.Revision ?? 0;
        }

        // Drop references past the end so old images and strings can be collected.
        if (_count > items.Length)
        {
            Array.Clear(_items, items.Length, _count - items.Length);
        }

        _count = items.Length;
        _clearColor = list.ClearColor;
        _width = width;
        _height = height;
        _valid = true;
    }
}

/// <summary>Draws a frame's list; the window backend on screen, nothing when headless.</summary>
public interface IRenderBackend
{
    void Present(DrawList list);
}
