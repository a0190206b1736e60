using System.Numerics;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Course;

/// <summary>
/// The look of slopes and water, drawn by code at 100 pixels a unit. Each outline is drawn the
/// first time a stage is built and kept for retries and for other engines.
/// </summary>
public static class HazardArt
{
    /// <summary>Over the turf, under the sand, the hole and the pads.</summary>
    public const int SlopeOrder = -80;

    public const int WaterOrder = -70;

    public static readonly Color SlopeHigh = Color.FromBytes(156, 222, 112);
    public static readonly Color SlopeLow = Color.FromBytes(88, 164, 70);
    public static readonly Color SlopeRim = Color.FromBytes(96, 170, 76);
    public static readonly Color WaterDeep = Color.FromBytes(38, 120, 212);
    public static readonly Color WaterShallow = Color.FromBytes(84, 178, 240);
    public static readonly Color WaterRim = Color.FromBytes(226, 244, 255);

    /// <summary>Gap between the chevrons that mark a slope's fall line, in world units.</summary>
    public const float ChevronSpacing = 1.5f;

    private static readonly Lazy<Sprite> RippleSprite = new(() => Art.Ring(120, 7f, Color.White).ToSprite("ripple"));

    /// <summary>A white ring, 1.2 units across, that a splash swells and fades.</summary>
    public static Sprite Ripple => RippleSprite.Value;

    /// <summary>
    /// A slope: lighter uphill, darker downhill, with chevrons pointing down the fall line; a
    /// steeper slope has more chevrons in each mark.
    /// </summary>
    public static SpriteRenderer Slope(Transform parent, CourseShape shape, Vector2 fall, float strength)
    {
        var marks = strength < 2.5f ? 1 : strength < 5f ? 2 : 3;
        var key = FormattableString.Invariant($"slope:{shape.Key()}:{fall.X:0.###},{fall.Y:0.###}:{marks}");
        var (sprite, centre) = CourseArt.Cached(key, shape, (img, toPx, ppu) =>
        {
            Fill(img, shape, toPx, ppu, SlopeHigh, 0f);

            // The shade runs across the whole area along the fall line.
            var (low, high) = Extent(shape, fall);
            var along = fall * (high - low);
            var start = ProjectedStart(shape, fall, low);
            Art.DrawLinearGradient(img, toPx(start), toPx(start + along), SlopeHigh, SlopeLow, ArtBlend.Atop);

            foreach (var at in ChevronPoints(shape, fall))
            {
                Chevrons(img, toPx(at), fall, marks, ppu);
            }

            Edge(img, shape, toPx, ppu, SlopeRim, 2.5f);
        }, margin: 0.1f);
        return CourseArt.Draw(parent, "Slope", sprite, centre, 1f, SlopeOrder);
    }

    /// <summary>Water: a pale rim, deep in the middle, with a few light ripples.</summary>
    public static SpriteRenderer Water(Transform parent, CourseShape shape)
    {
        var key = "water:" + shape.Key();
        var (sprite, centre) = CourseArt.Cached(key, shape, (img, toPx, ppu) =>
        {
            Fill(img, shape, toPx, ppu, WaterRim, 0f);
            Fill(img, shape, toPx, ppu, WaterShallow, 6f);
            Fill(img, shape, toPx, ppu, WaterDeep, 26f, 22f);

            // Short light strokes, staggered row by row, painted only on the water.
            var half = shape.Kind == CourseShapeKind.Circle ? new Vector2(shape.Radius) : shape.Size / 2f;
            var min = shape.Centre - half;
            var max = shape.Centre + half;
            var row = 0;
            for (var y = min.Y + 0.6f; y < max.Y - 0.3f; y += 1.1f, row++)
            {
                for (var x = min.X + 0.5f + ((row % 2) * 0.8f); x < max.X - 0.3f; x += 1.6f)
                {
                    var p = toPx(new Vector2(x, y));
                    Art.DrawCapsule(img, p, p + new Vector2(0.45f * ppu, 0f), 3.5f, Color.White.WithAlpha(0.35f), ArtBlend.Atop);
                }
            }
        }, margin: 0.1f);
        return CourseArt.Draw(parent, "Water", sprite, centre, 1f, WaterOrder);
    }

    /// <summary>Where the chevrons go: a grid along and across the fall line, kept well inside the area.</summary>
    public static List<Vector2> ChevronPoints(CourseShape shape, Vector2 fall)
    {
        var across = new Vector2(-fall.Y, fall.X);
        var (lowA, highA) = Extent(shape, fall);
        var (lowB, highB) = Extent(shape, across);
        var points = new List<Vector2>();
        var midA = (lowA + highA) / 2f;
        var midB = (lowB + highB) / 2f;
        var countA = (int)MathF.Floor((highA - lowA) / ChevronSpacing);
        var countB = (int)MathF.Floor((highB - lowB) / ChevronSpacing);
        for (var i = 0; i < Math.Max(1, countA); i++)
        {
            for (var j = 0; j < Math.Max(1, countB); j++)
            {
                var a = midA + ((i - ((countA - 1) / 2f)) * ChevronSpacing);
                var b = midB + ((j - ((countB - 1) / 2f)) * ChevronSpacing);
                var p = (fall * a) + (across * b);
                if (Depth(shape, p) >= 0.45f)
                {
                    points.Add(p);
                }
            }
        }

        return points;
    }

    private static void Chevrons(PixelImage img, Vector2 centrePx, Vector2 fall, int marks, float ppu)
    {
        // Image y runs down, so the fall line flips in y.
        var down = new Vector2(fall.X, -fall.Y);
        var side = new Vector2(-down.Y, down.X);
        var size = 0.28f * ppu;
        var gap = 0.2f * ppu;
        var colour = Color.White.WithAlpha(0.45f);
        for (var k = 0; k < marks; k++)
        {
            var tip = centrePx + (down * (((k - ((marks - 1) / 2f)) * gap) + (size * 0.5f)));
            var back = tip - (down * size);
            Art.DrawCapsule(img, back + (side * size), tip, 3.5f, colour, ArtBlend.Atop);
            Art.DrawCapsule(img, back - (side * size), tip, 3.5f, colour, ArtBlend.Atop);
        }
    }

    private static void Fill(PixelImage img, CourseShape shape, Func<Vector2, Vector2> toPx, float ppu, Color colour, float insetPx, float feather = 1f)
    {
        if (shape.Kind == CourseShapeKind.Circle)
        {
            Art.DrawCircle(img, toPx(shape.Centre), (shape.Radius * ppu) - insetPx, colour, ArtBlend.Over, feather);
        }
        else
        {
            StageArt.FillPolygon(img, shape.Points, toPx, colour, insetPx, feather);
        }
    }

    /// <summary>A line of half-width <paramref name="halfPx"/> along the outline.</summary>
    private static void Edge(PixelImage img, CourseShape shape, Func<Vector2, Vector2> toPx, float ppu, Color colour, float halfPx)
    {
        if (shape.Kind == CourseShapeKind.Circle)
        {
            Art.DrawRing(img, toPx(shape.Centre), (shape.Radius * ppu) - halfPx, 2f * halfPx, colour);
            return;
        }

        var pts = shape.Points.Select(toPx).ToArray();
        var min = pts.Aggregate(new Vector2(float.MaxValue), Vector2.Min) - new Vector2(halfPx + 2f);
        var max = pts.Aggregate(new Vector2(float.MinValue), Vector2.Max) + new Vector2(halfPx + 2f);
        Art.Fill(img, min.X, min.Y, max.X, max.Y, (x, y) => MathF.Abs(Art.PolygonDistance(new Vector2(x, y), pts)) - halfPx, colour);
    }

    /// <summary>The lowest and highest reach of the shape along <paramref name="axis"/>.</summary>
    private static (float Low, float High) Extent(CourseShape shape, Vector2 axis)
    {
        if (shape.Kind == CourseShapeKind.Circle)
        {
            var c = Vector2.Dot(shape.Centre, axis);
            return (c - shape.Radius, c + shape.Radius);
        }

        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var p in shape.Points)
        {
            var d = Vector2.Dot(p, axis);
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }

        return (low, high);
    }

    // A point at the uphill edge, level with the middle of the shape.
    private static Vector2 ProjectedStart(CourseShape shape, Vector2 fall, float low) =>
        shape.Centre + (fall * (low - Vector2.Dot(shape.Centre, fall)));

    /// <summary>How far <paramref name="p"/> lies inside the shape (negative outside).</summary>
    private static float Depth(CourseShape shape, Vector2 p)
    {
        if (shape.Kind == CourseShapeKind.Circle)
        {
            return shape.Radius - Vector2.Distance(p, shape.Centre);
        }

        var pts = shape.Points;
        var inside = false;
        var nearest = float.MaxValue;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }

            nearest = MathF.Min(nearest, Art.SegmentDistance(p, a, b));
        }

        return inside ? nearest : -nearest;
    }
}
