using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle, from the left or the bottom.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or, with none, a plain coloured rectangle) filling the node's rectangle.</summary>
public sealed class Image : Graphic
{
    private static readonly Lazy<PixelImage> WhitePixel = new(() =>
    {
        var img = new PixelImage(1, 1);
        img.SetPixel(0, 0, 255, 255, 255, 255);
        return img;
    });
    private float _fillAmount = 1f;

    public Image()
    {
        RaycastTarget = true;
    }

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Sliced borders are the sprite's pixel border divided by this, in canvas units.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A 1×1 white image that a tint turns into any solid rectangle.</summary>
    internal static PixelImage White => WhitePixel.Value;

    /// <summary>Sizes the node to the sprite: one sprite pixel is one canvas unit.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } sprite)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    internal override void Draw(DrawList list, in Matrix3x2 toScreen, in Rect rect)
    {
        var color = DrawColor;
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var sprite = Sprite;
        var image = sprite?.Image ?? White;
        float sx = sprite?.X ?? 0, sy = sprite?.Y ?? 0, sw = sprite?.Width ?? 1, sh = sprite?.Height ?? 1;

        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            if (FillMethod == FillMethod.Horizontal)
            {
                AddCell(list, image, toScreen, rect.XMin, rect.YMin, rect.XMin + (rect.Width * _fillAmount), rect.YMax, sx, sy, sw * _fillAmount, sh, color);
            }
            else
            {
                // Image rows run from the top, so the bottom part of the fill is the lower rows.
                AddCell(list, image, toScreen, rect.XMin, rect.YMin, rect.XMax, rect.YMin + (rect.Height * _fillAmount), sx, sy + (sh * (1f - _fillAmount)), sw, sh * _fillAmount, color);
            }

            return;
        }

        if (Type != ImageType.Sliced || sprite is null || sprite.Border.IsEmpty)
        {
            AddCell(list, image, toScreen, rect.XMin, rect.YMin, rect.XMax, rect.YMax, sx, sy, sw, sh, color);
            return;
        }

        DrawSliced(list, sprite, toScreen, rect, color);
    }

    private void DrawSliced(DrawList list, Sprite sprite, in Matrix3x2 toScreen, in Rect rect, Color color)
    {
        var b = sprite.Border;
        var ppu = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;

        // When the rectangle is smaller than both borders the corners shrink together.
        var kx = Math.Min(1f, (b.Left + b.Right) <= 0 ? 1f : rect.Width * ppu / (b.Left + b.Right));
        var ky = Math.Min(1f, (b.Bottom + b.Top) <= 0 ? 1f : rect.Height * ppu / (b.Bottom + b.Top));
        Span<float> xs = [rect.XMin, rect.XMin + (b.Left * kx / ppu), rect.XMax - (b.Right * kx / ppu), rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + (b.Bottom * ky / ppu), rect.YMax - (b.Top * ky / ppu), rect.YMax];
        Span<float> us = [0f, b.Left, sprite.Width - b.Right, sprite.Width];

        // Source rows count from the top of the image, canvas rows from the bottom.
        Span<float> vs = [sprite.Height, sprite.Height - b.Bottom, b.Top, 0f];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f || us[col + 1] - us[col] <= 0f || vs[row] - vs[row + 1] <= 0f)
                {
                    continue;
                }

                AddCell(list, sprite.Image, toScreen, xs[col], ys[row], xs[col + 1], ys[row + 1], sprite.X + us[col], sprite.Y + vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1], color);
            }
        }
    }

    private static void AddCell(DrawList list, PixelImage image, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u, float v, float w, float h, Color color) =>
        list.AddQuad(
            image,
            u,
            v,
            w,
            h,
            Vector2.Transform(new Vector2(x0, y1), m),
            Vector2.Transform(new Vector2(x1, y1), m),
            Vector2.Transform(new Vector2(x1, y0), m),
            Vector2.Transform(new Vector2(x0, y0), m),
            color);
}
