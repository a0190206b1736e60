/*
 * Projects world points through the view and adds coloured quads to the draw list it was given.
 * Lines, handles and filled triangles stretch one shared white sprite, while discs use a shared
 * circle sprite; both are built on first use. Dashed and Polyline reduce to calls of Line, and
 * Fill reduces to Triangles, which works on plain points and needs no view. Sizes named Px stay
 * the same at any zoom, while radii and dash lengths are in world units and scale with it.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Editor;

/// <summary>
/// Flat shapes in world units drawn as quads into a draw list: lines, discs, rings and filled
/// outlines (concave ones cut into triangles), for the editor's schematic view of a stage.
/// </summary>
public readonly ref struct Sketch(DrawList list, in WorldView view)
{
    private static readonly Lazy<Sprite> Pixel = new(() =>
    {
        var img = new PixelImage(4, 4);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                img.SetPixel(x, y, 255, 255, 255, 255);
            }
        }

        return new Sprite("editor pixel", img, 1, 1, 2, 2);
    });

    private static readonly Lazy<Sprite> Dot = new(() => new Sprite("editor dot", Art.Circle(64, Color.White)));

    private readonly DrawList _list = list;
    private readonly WorldView _view = view;

    public float PixelsPerUnit => _view.PixelsPerUnit;

    public Vector2 ToScreen(Vector2 world) => _view.ToScreen(world);

    /// <summary>A line <paramref name="widthPx"/> screen pixels wide.</summary>
    public void Line(Vector2 a, Vector2 b, float widthPx, Color color)
    {
        // Both ends are projected before the width is applied, so the thickness does not depend on
        // the zoom.
        var p = ToScreen(a);
        var q = ToScreen(b);
        var d = q - p;
        // Ends closer than a thousandth of a pixel have no usable direction, and normalizing a
        // zero vector would give NaN corners.
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        // Half the width, at right angles to the line: for d = (10, 0) and a width of 4, n is (0,
        // 2), so the quad spans 2 pixels to each side.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (widthPx / 2f);
        _list.AddQuad(Pixel.Value, p + n, q + n, q - n, p - n, color);
    }

    public void Dashed(Vector2 a, Vector2 b, float widthPx, float dashUnits, Color color)
    {
        var length = Vector2.Distance(a, b);
        // A dash length of zero would leave t standing still and the loop would not end.
        if (length <= 0f || dashUnits <= 0f)
        {
            return;
        }

        var dir = (b - a) / length;
        // Each step covers a dash and an equal gap. A length of 4.5 with dashes of 1 draws 0 to 1,
        // 2 to 3 and 4 to 4.5, the last cut at the end point.
        for (var t = 0f; t < length; t += dashUnits * 2f)
        {
            Line(a + (dir * t), a + (dir * MathF.Min(length, t + dashUnits)), widthPx, color);
        }
    }

    public void Polyline(IReadOnlyList<Vector2> points, bool closed, float widthPx, Color color)
    {
        ArgumentNullException.ThrowIfNull(points);
        // A closed outline has one edge more, from the last point back to the first, reached by
        // the modulo below. An empty open list gives -1 and draws nothing.
        var edges = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < edges; i++)
        {
            Line(points[i], points[(i + 1) % points.Count], widthPx, color);
        }
    }

    /// <summary>A disc of a world radius (at least <paramref name="minPx"/> pixels across).</summary>
    public void Disc(Vector2 c, float radius, Color color, float minPx = 0f)
    {
        // The minimum is a diameter, hence the half: a radius of 0.1 at 20 pixels per unit is 2
        // pixels, but minPx = 10 raises it to 5.
        var r = MathF.Max(radius * PixelsPerUnit, minPx / 2f);
        var p = ToScreen(c);
        _list.AddQuad(Dot.Value, p + new Vector2(-r, -r), p + new Vector2(r, -r), p + new Vector2(r, r), p + new Vector2(-r, r), color);
    }

    /// <summary>A square handle a fixed size on screen.</summary>
    public void Handle(Vector2 c, float sizePx, Color fill, Color edge)
    {
        var p = ToScreen(c);
        var h = sizePx / 2f;
        // The edge square, 2 pixels larger on each side, is added before the fill so that the fill
        // covers its middle and leaves a border.
        _list.AddQuad(Pixel.Value, p + new Vector2(-h - 2, -h - 2), p + new Vector2(h + 2, -h - 2), p + new Vector2(h + 2, h + 2), p + new Vector2(-h - 2, h + 2), edge);
        _list.AddQuad(Pixel.Value, p + new Vector2(-h, -h), p + new Vector2(h, -h), p + new Vector2(h, h), p + new Vector2(-h, h), fill);
    }

    /// <summary>A filled outline, any simple polygon; one that crosses itself is filled as best it can be.</summary>
    public void Fill(IReadOnlyList<Vector2> points, Color color)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3)
        {
            return;
        }

        var screen = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            screen.Add(ToScreen(p));
        }

        // Cut up after projection; should the view flip the winding, Triangles copes with either.
        foreach (var (a, b, c) in Triangles(screen))
        {
            // Repeating the last corner collapses the quad into a triangle.
            _list.AddQuad(Pixel.Value, a, b, c, c, color);
        }
    }

    public void Text(Vector2 world, Vector2 offsetPx, string text, float sizePx, Color color, TextAlign align = TextAlign.MiddleLeft)
    {
        var p = ToScreen(world) + offsetPx;
        var right = align is TextAlign.MiddleRight or TextAlign.UpperRight or TextAlign.LowerRight;
        // The text box is 900 pixels wide and centred vertically on the point. Right-aligned text
        // gets a box that ends at the point; otherwise the box starts there.
        _list.AddText(text, new Vector4(right ? p.X - 900f : p.X, p.Y - sizePx, 900f, sizePx * 2f), sizePx, color, align);
    }

    /// <summary>Ear clipping: triangles covering a simple polygon (either winding).</summary>
    public static List<(Vector2, Vector2, Vector2)> Triangles(IReadOnlyList<Vector2> pts)
    {
        // Gives n - 2 triangles for n points, as each clip removes one corner and the fan covers
        // the rest; fewer than three points give an empty list.
        ArgumentNullException.ThrowIfNull(pts);
        var result = new List<(Vector2, Vector2, Vector2)>();
        // Indices of the corners still uncut; the caller's points are not modified.
        var idx = Enumerable.Range(0, pts.Count).ToList();
        var area = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            // Sums twice the signed area, of which only the sign is used. The unit square (0,0),
            // (1,0), (1,1), (0,1) gives 2, and the reverse order gives -2.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var sign = area >= 0f ? 1f : -1f;
        var guard = pts.Count * pts.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                var a = pts[idx[(i + idx.Count - 1) % idx.Count]];
                var b = pts[idx[i]];
                var c = pts[idx[(i + 1) % idx.Count]];
                // A corner that bends inward or lies straight cannot be an ear.
                if (Cross(a, b, c) * sign <= 0f)
                {
                    continue;
                }

                var inside = false;
                for (var k = 0; k < idx.Count && !inside; k++)
                {
                    var p = pts[idx[k]];
                    // Compared by position, not index, so a repeated point equal to an ear's
                    // corner does not block it.
                    inside = p != a && p != b && p != c && InTriangle(p, a, b, c, sign);
                }

                if (inside)
                {
                    continue;
                }

                result.Add((a, b, c));
                idx.RemoveAt(i);
                clipped = true;
                // The indices have shifted after the removal, so the search starts again from the
                // first corner.
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        if (idx.Count >= 3)
        {
            // What is left (three corners, or a knot that would not clip) is fanned.
            for (var i = 1; i + 1 < idx.Count; i++)
            {
                result.Add((pts[idx[0]], pts[idx[i]], pts[idx[i + 1]]));
            }
        }

        return result;
    }

    /// <summary>
    /// Twice the signed area of the triangle; the sign tells which way a, b, c turn.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// Points on an edge count as inside, so an ear touching another corner is not cut.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(a, b, p) * sign >= 0f && Cross(b, c, p) * sign >= 0f && Cross(c, a, p) * sign >= 0f;
}
