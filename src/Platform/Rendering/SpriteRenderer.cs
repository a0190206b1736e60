using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Platform.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its native size (pixels / 100), scaled by the transform.</summary>
    Simple,

    /// <summary>Nine-slice stretched to <see cref="SpriteRenderer.Size"/>, corners at native size.</summary>
    Sliced,
}

/// <summary>Draws a sprite at the object's world position, rotation and scale, around the sprite's pivot.</summary>
public sealed class SpriteRenderer : WorldDrawable, IColorTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units when sliced; ignored in simple mode.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override void Collect(DrawList list, in WorldView view)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f)
        {
            return;
        }

        var m = RenderMatrix();
        if (FlipX || FlipY)
        {
            m = Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * m;
        }

        var toScreen = m * view.WorldToScreen;
        var size = DrawMode == SpriteDrawMode.Sliced ? Size : sprite.WorldSize;
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;

        if (DrawMode == SpriteDrawMode.Simple || sprite.Border.IsEmpty)
        {
            AddCell(list, sprite, toScreen, left, bottom, left + size.X, bottom + size.Y, 0, 0, sprite.Width, sprite.Height);
            return;
        }

        // Corners keep their native size; when the box is smaller than both borders they shrink together.
        var b = sprite.Border;
        const float ppu = Units.PixelsPerUnit;
        var sx = Math.Min(1f, (b.Left + b.Right) <= 0 ? 1f : size.X * ppu / (b.Left + b.Right));
        var sy = Math.Min(1f, (b.Bottom + b.Top) <= 0 ? 1f : size.Y * ppu / (b.Bottom + b.Top));
        Span<float> xs = [left, left + (b.Left * sx / ppu), left + size.X - (b.Right * sx / ppu), left + size.X];
        Span<float> ys = [bottom, bottom + (b.Bottom * sy / ppu), bottom + size.Y - (b.Top * sy / ppu), bottom + size.Y];
        Span<float> us = [0f, b.Left, sprite.Width - b.Right, sprite.Width];

        // Source rows count from the top of the image, world rows from the bottom.
        Span<float> vs = [sprite.Height, sprite.Height - b.Bottom, b.Top, 0f];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f || us[col + 1] - us[col] <= 0f || vs[row] - vs[row + 1] <= 0f)
                {
                    continue;
                }

                AddCell(list, sprite, toScreen, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            }
        }
    }

    private void AddCell(DrawList list, Sprite sprite, Matrix3x2 toScreen, float x0, float y0, float x1, float y1, float u, float v, float w, float h) =>
        list.AddQuad(
            sprite.Image,
            sprite.X + u,
            sprite.Y + v,
            w,
            h,
            Vector2.Transform(new Vector2(x0, y1), toScreen),
            Vector2.Transform(new Vector2(x1, y1), toScreen),
            Vector2.Transform(new Vector2(x1, y0), toScreen),
            Vector2.Transform(new Vector2(x0, y0), toScreen),
            Color);
}
