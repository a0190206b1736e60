using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>How a shape's pixels combine with what is already in the image.</summary>
public enum ArtBlend
{
    /// <summary>Paint over, as a brush would.</summary>
    Over,

    /// <summary>Paint only where the image already has paint (stripes and shines on a shape).</summary>
    Atop,

    /// <summary>Cut the shape out of the image.</summary>
    Erase,
}

/// <summary>
/// Procedural art drawn on the CPU at start-up. Shapes are described by signed distance, so
/// edges get exact anti-aliasing from the pixel's distance to the outline; images keep straight
/// alpha. Sizes are pixels (100 per world unit); points are image pixels, y down.
/// </summary>
public static class Art
{
    /// <summary>Signed distance in pixels from a point to a shape's outline; negative inside.</summary>
    public delegate float Distance(float x, float y);

    public static Sprite ToSprite(this PixelImage image, string name, SliceBorder? border = null, Vector2? pivot = null) =>
        new(name, image, border, pivot);

    /// <summary>A plain filled image; a tiny white one tinted and stretched makes any rectangle.</summary>
    public static PixelImage Solid(int width, int height, Color color)
    {
        var img = new PixelImage(width, height);
        var (r, g, b, a) = ToBytes(color);
        for (var i = 0; i < img.Pixels.Length; i += 4)
        {
            img.Pixels[i] = r;
            img.Pixels[i + 1] = g;
            img.Pixels[i + 2] = b;
            img.Pixels[i + 3] = a;
        }

        return img;
    }

    public static PixelImage Circle(int diameterPx, Color fill, Color? outline = null, float outlinePx = 0f)
    {
        var img = new PixelImage(diameterPx, diameterPx);
        var c = new Vector2(diameterPx / 2f);
        var r = (diameterPx / 2f) - 0.5f;
        if (outline is Color o && outlinePx > 0f)
        {
            DrawCircle(img, c, r, o);
            DrawCircle(img, c, r - outlinePx, fill);
        }
        else
        {
            DrawCircle(img, c, r, fill);
        }

        return img;
    }

    public static PixelImage Ring(int diameterPx, float thicknessPx, Color color)
    {
        var img = new PixelImage(diameterPx, diameterPx);
        DrawRing(img, new Vector2(diameterPx / 2f), (diameterPx / 2f) - 0.5f - (thicknessPx / 2f), thicknessPx, color);
        return img;
    }

    public static PixelImage RoundedRect(int width, int height, float radius, Color fill, Color? outline = null, float outlinePx = 0f)
    {
        var img = new PixelImage(width, height);
        PaintRoundedRect(img, 0.5f, 0.5f, width - 1f, height - 1f, radius, fill, outline, outlinePx);
        return img;
    }

    /// <summary>
    /// The smallest rounded rectangle that stretches cleanly as a nine-slice sprite: the border
    /// covers the corner radius, the centre is flat.
    /// </summary>
    public static Sprite SlicedRoundedRect(string name, float radius, Color fill, Color? outline = null, float outlinePx = 0f)
    {
        var border = (int)MathF.Ceiling(Math.Max(radius, outlinePx) + 1f);
        var size = (border * 2) + 2;
        return new Sprite(name, RoundedRect(size, size, radius, fill, outline, outlinePx), new SliceBorder(border, border, border, border));
    }

    /// <summary>A pill: a rounded rectangle whose radius is half its shorter side.</summary>
    public static PixelImage Capsule(int width, int height, Color fill, Color? outline = null, float outlinePx = 0f) =>
        RoundedRect(width, height, (Math.Min(width, height) / 2f) - 0.5f, fill, outline, outlinePx);

    /// <summary>A filled polygon on an image of the given size; points in pixels, either winding.</summary>
    public static PixelImage Polygon(int width, int height, ReadOnlySpan<Vector2> points, Color fill)
    {
        var img = new PixelImage(width, height);
        DrawPolygon(img, points, fill);
        return img;
    }

    /// <summary>A star with its first point straight up, on a square image just large enough.</summary>
    public static PixelImage Star(int points, float outerRadiusPx, float innerRadiusPx, Color fill)
    {
        var size = (int)MathF.Ceiling(outerRadiusPx * 2f) + 2;
        var img = new PixelImage(size, size);
        DrawStar(img, new Vector2(size / 2f), points, outerRadiusPx, innerRadiusPx, fill);
        return img;
    }

    /// <summary>
    /// A soft black shadow of a rounded rectangle of <paramref name="width"/> x <paramref name="height"/>,
    /// on an image padded by the blur on every side so the falloff is never cut.
    /// </summary>
    public static PixelImage Shadow(int width, int height, float radius, float blurPx, float alpha)
    {
        var pad = (int)MathF.Ceiling(blurPx);
        var img = new PixelImage(width + (pad * 2), height + (pad * 2));
        DrawRoundedRect(img, pad, pad, width, height, radius, Color.Black.WithAlpha(alpha), ArtBlend.Over, blurPx * 2f);
        return img;
    }

    /// <summary>A shadow that stretches to any box as a nine-slice sprite; its native padding is <c>ceil(blurPx)</c>.</summary>
    public static Sprite SlicedShadow(string name, float radius, float blurPx, float alpha)
    {
        var pad = (int)MathF.Ceiling(blurPx);
        var inner = (int)MathF.Ceiling(Math.Max(radius, blurPx)) + 1;
        var border = pad + inner;
        var core = (inner * 2) + 2;
        return new Sprite(name, Shadow(core, core, radius, blurPx, alpha), new SliceBorder(border, border, border, border));
    }

    /// <summary>A gradient from one colour at <paramref name="start"/> to another at <paramref name="end"/> (pixels).</summary>
    public static PixelImage LinearGradient(int width, int height, Vector2 start, Vector2 end, Color from, Color to)
    {
        var img = new PixelImage(width, height);
        DrawLinearGradient(img, start, end, from, to);
        return img;
    }

    /// <summary>A top-to-bottom gradient.</summary>
    public static PixelImage VerticalGradient(int width, int height, Color top, Color bottom) =>
        LinearGradient(width, height, new Vector2(0, 0.5f), new Vector2(0, height - 0.5f), top, bottom);

    public static void DrawCircle(PixelImage img, Vector2 centre, float radius, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        // Rows are walked only across the rim; the solid middle of each row is filled directly.
        feather = Math.Max(1f, feather);
        var soft = feather > 1f;
        var reach = radius + (feather / 2f) + 1f;
        var y0 = Math.Max(0, (int)MathF.Floor(centre.Y - reach));
        var y1 = Math.Min(img.Height, (int)MathF.Ceiling(centre.Y + reach));
        var inner = radius - (feather / 2f) - 1f;
        var px = img.Pixels;
        for (var y = y0; y < y1; y++)
        {
            var dy = y + 0.5f - centre.Y;
            var outerHalf = MathF.Sqrt(Math.Max(0f, (reach * reach) - (dy * dy)));
            var innerHalf = inner > 0f && MathF.Abs(dy) < inner ? MathF.Sqrt((inner * inner) - (dy * dy)) : -1f;
            var x0 = Math.Max(0, (int)MathF.Floor(centre.X - outerHalf));
            var x1 = Math.Min(img.Width, (int)MathF.Ceiling(centre.X + outerHalf));
            var solid0 = innerHalf < 0f ? x1 : Math.Max(x0, (int)MathF.Ceiling(centre.X - innerHalf));
            var solid1 = innerHalf < 0f ? x1 : Math.Min(x1, (int)MathF.Floor(centre.X + innerHalf));
            var row = y * img.Width;
            for (var x = x0; x < x1; x++)
            {
                if (x >= solid0 && x < solid1)
                {
                    Composite(px, (row + x) * 4, color, 1f, blend);
                    continue;
                }

                var dx = x + 0.5f - centre.X;
                var d = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                var cover = Coverage(d, feather, soft);
                if (cover > 0f)
                {
                    Composite(px, (row + x) * 4, color, cover, blend);
                }
            }
        }

        img.MarkChanged();
    }

    /// <summary>A ring whose centre line has radius <paramref name="radius"/>.</summary>
    public static void DrawRing(PixelImage img, Vector2 centre, float radius, float thickness, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        var outer = radius + (thickness / 2f);
        Fill(img, centre.X - outer, centre.Y - outer, centre.X + outer, centre.Y + outer, (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), centre) - radius) - (thickness / 2f), color, blend, feather);
    }

    /// <summary>A rounded rectangle with its top-left corner at (x, y).</summary>
    public static void DrawRoundedRect(PixelImage img, float x, float y, float width, float height, float radius, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var centre = new Vector2(x, y) + half;
        var r = Math.Clamp(radius, 0f, Math.Min(half.X, half.Y));
        Fill(img, x, y, x + width, y + height, (px, py) => RoundedBoxDistance(new Vector2(px, py) - centre, half, r), color, blend, feather);
    }

    /// <summary>A thick line with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void DrawCapsule(PixelImage img, Vector2 a, Vector2 b, float radius, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        Fill(img, min.X, min.Y, max.X, max.Y, (x, y) => SegmentDistance(new Vector2(x, y), a, b) - radius, color, blend, feather);
    }

    public static void DrawPolygon(PixelImage img, ReadOnlySpan<Vector2> points, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Fill(img, min.X, min.Y, max.X, max.Y, (x, y) => PolygonDistance(new Vector2(x, y), pts), color, blend, feather);
    }

    public static void DrawStar(PixelImage img, Vector2 centre, int points, float outerRadius, float innerRadius, Color color, float rotationDeg = 0f, ArtBlend blend = ArtBlend.Over)
    {
        if (points < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least two points.");
        }

        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var angle = ((rotationDeg - 90f) * MathF.PI / 180f) + (i * MathF.PI / points);
            pts[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        DrawPolygon(img, pts, color, blend);
    }

    /// <summary>Paints a gradient over the whole image (straight blend over what is there).</summary>
    public static void DrawLinearGradient(PixelImage img, Vector2 start, Vector2 end, Color from, Color to, ArtBlend blend = ArtBlend.Over)
    {
        var axis = end - start;
        var lenSq = Math.Max(axis.LengthSquared(), 1e-6f);
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var t = Math.Clamp(Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f) - start, axis) / lenSq, 0f, 1f);
                Composite(img.Pixels, ((y * img.Width) + x) * 4, Color.Lerp(from, to, t), 1f, blend);
            }
        }

        img.MarkChanged();
    }

    /// <summary>
    /// Paints a shape given by its signed distance over a pixel-space bounding box. A feather
    /// of 1 is a crisp anti-aliased edge; wider feathers give a smooth soft edge of that width.
    /// </summary>
    public static void Fill(PixelImage img, float minX, float minY, float maxX, float maxY, Distance distance, Color color, ArtBlend blend = ArtBlend.Over, float feather = 1f)
    {
        feather = Math.Max(1f, feather);
        var grow = (feather / 2f) + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(minX - grow));
        var y0 = Math.Max(0, (int)MathF.Floor(minY - grow));
        var x1 = Math.Min(img.Width, (int)MathF.Ceiling(maxX + grow));
        var y1 = Math.Min(img.Height, (int)MathF.Ceiling(maxY + grow));
        var soft = feather > 1f;
        var px = img.Pixels;
        for (var y = y0; y < y1; y++)
        {
            var row = y * img.Width;
            for (var x = x0; x < x1; x++)
            {
                var cover = Coverage(distance(x + 0.5f, y + 0.5f), feather, soft);
                if (cover > 0f)
                {
                    Composite(px, (row + x) * 4, color, cover, blend);
                }
            }
        }

        img.MarkChanged();
    }

    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lenSq = ab.LengthSquared();
        var t = lenSq <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Distance to the nearest edge, negative inside (even-odd rule, so either winding works).</summary>
    public static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> pts)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            best = Math.Min(best, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    private static void PaintRoundedRect(PixelImage img, float x, float y, float w, float h, float radius, Color fill, Color? outline, float outlinePx)
    {
        if (outline is Color o && outlinePx > 0f)
        {
            DrawRoundedRect(img, x, y, w, h, radius, o);
            var (ix, iy, iw, ih, ir) = (x + outlinePx, y + outlinePx, w - (2f * outlinePx), h - (2f * outlinePx), Math.Max(0f, radius - outlinePx));

            // A see-through fill must show what lies beneath, not the outline painted first: cut the inside out, then fill.
            if (fill.A < 1f)
            {
                DrawRoundedRect(img, ix, iy, iw, ih, ir, Color.White, ArtBlend.Erase);
            }

            DrawRoundedRect(img, ix, iy, iw, ih, ir, fill);
        }
        else
        {
            DrawRoundedRect(img, x, y, w, h, radius, fill);
        }
    }

    private static float Coverage(float distance, float feather, bool soft)
    {
        var cover = Math.Clamp(0.5f - (distance / feather), 0f, 1f);
        return soft ? cover * cover * (3f - (2f * cover)) : cover;
    }

    private static void Composite(byte[] px, int i, Color c, float cover, ArtBlend blend)
    {
        var sa = Math.Clamp(c.A * cover, 0f, 1f);
        if (sa <= 0f)
        {
            return;
        }

        if (sa >= 1f && blend == ArtBlend.Over)
        {
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = 255;
            return;
        }

        var da = px[i + 3] / 255f;
        switch (blend)
        {
            case ArtBlend.Erase:
                px[i + 3] = ToByte(da * (1f - sa));
                return;
            case ArtBlend.Atop:
                if (da <= 0f)
                {
                    return;
                }

                px[i] = ToByte(Mix(px[i] / 255f, c.R, sa));
                px[i + 1] = ToByte(Mix(px[i + 1] / 255f, c.G, sa));
                px[i + 2] = ToByte(Mix(px[i + 2] / 255f, c.B, sa));
                return;
            default:
                var oa = sa + (da * (1f - sa));
                var keep = da * (1f - sa) / oa;
                var take = sa / oa;
                px[i] = ToByte((c.R * take) + (px[i] / 255f * keep));
                px[i + 1] = ToByte((c.G * take) + (px[i + 1] / 255f * keep));
                px[i + 2] = ToByte((c.B * take) + (px[i + 2] / 255f * keep));
                px[i + 3] = ToByte(oa);
                return;
        }
    }

    private static float Mix(float a, float b, float t) => a + ((b - a) * t);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (byte R, byte G, byte B, byte A) ToBytes(Color c) => (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
