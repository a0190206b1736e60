using System.Numerics;

namespace PocketPutt.Game.Generator;

/// <summary>
/// The green of a generated course: a route of straight legs, each a band of some width, laid on
/// a half-unit grid and traced into one outline, whose corners are then cut at an angle here and
/// there. The outline is both the turf and the outer wall.
/// </summary>
public static class GreenOutline
{
    private const float Cell = 0.5f;

    /// <summary>
    /// The outline (anticlockwise) of the legs of <paramref name="route"/>, each <paramref name="width"/>
    /// wide; null when the legs leave a hole in the green or touch only at a corner.
    /// </summary>
    public static List<Vector2>? Outline(IReadOnlyList<Vector2> route, float width)
    {
        ArgumentNullException.ThrowIfNull(route);
        var rects = new List<(Vector2 Min, Vector2 Max)>();
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var half = new Vector2(width / 2f);
            rects.Add((Vector2.Min(route[i], route[i + 1]) - half, Vector2.Max(route[i], route[i + 1]) + half));
        }

        var min = rects.Aggregate(rects[0].Min, (m, r) => Vector2.Min(m, r.Min));
        var max = rects.Aggregate(rects[0].Max, (m, r) => Vector2.Max(m, r.Max));
        var x0 = MathF.Floor(min.X / Cell) - 1;
        var y0 = MathF.Floor(min.Y / Cell) - 1;
        var w = (int)(MathF.Ceiling(max.X / Cell) - x0) + 2;
        var h = (int)(MathF.Ceiling(max.Y / Cell) - y0) + 2;
        var filled = new bool[w, h];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var c = new Vector2((x0 + x + 0.5f) * Cell, (y0 + y + 0.5f) * Cell);
                filled[x, y] = rects.Any(r => c.X > r.Min.X && c.X < r.Max.X && c.Y > r.Min.Y && c.Y < r.Max.Y);
            }
        }

        bool Filled(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && filled[x, y];

        // Every side between a filled and an empty cell, directed with the green on its left.
        var next = new Dictionary<(int, int), (int, int)>();
        var edges = 0;
        bool Add((int, int) a, (int, int) b)
        {
            edges++;
            return next.TryAdd(a, b);
        }

        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (!filled[x, y])
                {
                    continue;
                }

                var ok = (Filled(x, y - 1) || Add((x, y), (x + 1, y)))
                    & (Filled(x + 1, y) || Add((x + 1, y), (x + 1, y + 1)))
                    & (Filled(x, y + 1) || Add((x + 1, y + 1), (x, y + 1)))
                    & (Filled(x - 1, y) || Add((x, y + 1), (x, y)));
                if (!ok)
                {
                    // Two legs meet at a single corner: no clean outline.
                    return null;
                }
            }
        }

        var first = next.Keys.Min();
        var loop = new List<(int X, int Y)>();
        var at = first;
        do
        {
            loop.Add(at);
            at = next[at];
        }
        while (at != first && loop.Count <= edges);

        if (loop.Count != edges)
        {
            // More than one boundary: the legs enclose a hole.
            return null;
        }

        var points = new List<Vector2>();
        for (var i = 0; i < loop.Count; i++)
        {
            var p = loop[(i + loop.Count - 1) % loop.Count];
            var c = loop[i];
            var n = loop[(i + 1) % loop.Count];
            if ((c.X - p.X, c.Y - p.Y) != (n.X - c.X, n.Y - c.Y))
            {
                points.Add(new Vector2((x0 + c.X) * Cell, (y0 + c.Y) * Cell));
            }
        }

        return points;
    }

    /// <summary>
    /// Cuts some corners of an outline at an angle: each corner with chance <paramref name="chance"/>,
    /// by 0.8 to <paramref name="most"/> units along both sides where the sides are long enough.
    /// </summary>
    public static List<Vector2> Chamfer(List<Vector2> outline, SeededRandom random, float chance, float most)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(random);
        var n = outline.Count;
        var cuts = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Drawn for every corner so one corner's choice never shifts the next one's numbers.
            var roll = random.NextFloat();
            var size = random.Range(0.8f, most);
            if (roll >= chance)
            {
                continue;
            }

            var before = Vector2.Distance(outline[(i + n - 1) % n], outline[i]) - cuts[(i + n - 1) % n] - 0.6f;
            var after = Vector2.Distance(outline[i], outline[(i + 1) % n]) - 0.6f;
            cuts[i] = Snap(MathF.Min(size, MathF.Min(before, after) * 0.5f));
            if (cuts[i] < 0.5f)
            {
                cuts[i] = 0f;
            }
        }

        var result = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var c = outline[i];
            if (cuts[i] <= 0f)
            {
                result.Add(c);
                continue;
            }

            var p = outline[(i + n - 1) % n];
            var q = outline[(i + 1) % n];
            result.Add(c + (Vector2.Normalize(p - c) * cuts[i]));
            result.Add(c + (Vector2.Normalize(q - c) * cuts[i]));
        }

        return result;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> crosses any of the edges.</summary>
    public static bool Crosses(Vector2 a, Vector2 b, IEnumerable<(Vector2 A, Vector2 B)> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        return edges.Any(e => SegmentsCross(a, b, e.A, e.B));
    }

    /// <summary>The edges of a closed ring of points.</summary>
    public static IEnumerable<(Vector2 A, Vector2 B)> Edges(IReadOnlyList<Vector2> ring)
    {
        ArgumentNullException.ThrowIfNull(ring);
        for (var i = 0; i < ring.Count; i++)
        {
            yield return (ring[i], ring[(i + 1) % ring.Count]);
        }
    }

    /// <summary>The corners of a box turned by <paramref name="degrees"/> about its centre.</summary>
    public static Vector2[] Box(Vector2 centre, Vector2 size, float degrees)
    {
        var rot = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        var h = size / 2f;
        return [.. new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }.Select(v => centre + Vector2.Transform(v, rot))];
    }

    public static bool Contains(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(ring);
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y) &&
                p.X < ((ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y)) + ring[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>How far a point lies from the nearest of the edges.</summary>
    public static float Clearance(Vector2 p, IEnumerable<(Vector2 A, Vector2 B)> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        var best = float.MaxValue;
        foreach (var (a, b) in edges)
        {
            var ab = b - a;
            var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    /// <summary>Rounds to a twentieth of a unit, so files hold short numbers.</summary>
    public static float Snap(float v) => MathF.Round(v * 20f) / 20f + 0f;

    public static Vector2 Snap(Vector2 v) => new(Snap(v.X), Snap(v.Y));

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
        var r = p2 - p1;
        var s = q2 - q1;
        var denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-9f)
        {
            return false;
        }

        var t = Cross(q1 - p1, s) / denom;
        var u = Cross(q1 - p1, r) / denom;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }
}
