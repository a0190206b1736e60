/*
 * Builds a grid over a stage and stores in each cell the shortest roll to the hole, then answers
 * distance queries from that table. The constructor does all the heavy work: it turns turf, walls
 * and minus shapes into inside tests and edges, marks which cells the ball's centre may occupy,
 * and runs Dijkstra's algorithm outward from the hole. Because the search starts at the hole,
 * jumper links are followed backwards, from exit to entry. Distance then only reads the finished
 * table, which nothing changes after construction.
 */
using System.Numerics;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Headless;

/// <summary>
/// How far the ball would have to roll to the hole around the walls, on a grid over the stage:
/// a straight-line score would steer a search into walls that stand between the ball and the hole.
/// Jumpers count as a free ride from entry to exit; moving obstacles are left out as they move.
/// </summary>
public sealed class DistanceField
{
    private const float Cell = 0.25f;

    // A little under the ball's radius, so a corridor that just fits the ball stays open.
    private const float Clearance = 0.45f;

    /// <summary>
    /// Stage position of cell (0, 0). It is set together with _w and _h before At or Index is
    /// called, since both depend on it.
    /// </summary>
    private readonly Vector2 _origin;
    private readonly int _w;
    private readonly int _h;
    /// <summary>
    /// Row by row, so cell (x, y) sits at y * _w + x. Positive infinity marks a cell from which the
    /// hole was not reached.
    /// </summary>
    private readonly float[] _dist;

    public DistanceField(StageData d)
    {
        var segments = new List<(Vector2 A, Vector2 B)>();
        var solids = new List<Func<Vector2, bool>>();
        var outlines = new List<Func<Vector2, bool>>();
        var all = new List<Vector2>();

        foreach (var t in d.Turf)
        {
            // Turf passes no edge list, so its border does not push the ball away; only the centre
            // has to lie inside.
            outlines.Add(Inside(t, all, null));
        }

        foreach (var w in d.Walls)
        {
            var inside = Inside(w, all, segments);
            // A polyline wall blocks through its edges alone, so the area within a looped one
            // stays open, while other walls are solid throughout.
            if (w.Polyline is null)
            {
                solids.Add(inside);
            }
        }

        foreach (var o in d.Objects)
        {
            if (o.Type == "minus" && o.Properties.TryGetValue("shape", out var e))
            {
                var shape = System.Text.Json.JsonSerializer.Deserialize(e, StageJson.Lenient.ShapeData)!;
                // Minus shapes block like walls, but their corners are not collected and so do not
                // stretch the grid.
                solids.Add(Inside(shape, null, segments));
            }
        }

        // Min and Max throw on an empty list, so turf and walls must supply at least one corner
        // between them. The margin of one unit leaves room around the outermost corners.
        var min = new Vector2(all.Min(p => p.X), all.Min(p => p.Y)) - Vector2.One;
        var max = new Vector2(all.Max(p => p.X), all.Max(p => p.Y)) + Vector2.One;
        _origin = min;
        // The extra one counts both end columns: a stage 10 wide spans 12 with margins, giving 48
        // steps and 49 columns.
        _w = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        _h = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        _dist = new float[_w * _h];
        var free = new bool[_w * _h];
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                var p = At(x, y);
                // With no turf at all, every cell counts as inside the outline and only walls and
                // minus shapes block.
                var ok = outlines.Count == 0 || outlines.Any(f => f(p));
                ok = ok && !solids.Any(f => f(p));
                ok = ok && segments.All(s => SegmentDistance(p, s.A, s.B) >= Clearance);
                free[(y * _w) + x] = ok;
                _dist[(y * _w) + x] = float.PositiveInfinity;
            }
        }

        // Jumper rides: reaching an exit reaches every cell of its entry ring as well.
        var rides = new Dictionary<int, List<int>>();
        foreach (var o in d.Objects.Where(o => o.Type == "jumper"))
        {
            var entry = Point(o.Properties["entry"]);
            var exit = Point(o.Properties["exit"]);
            var r = o.Properties.TryGetValue("entryRadius", out var er) ? er.GetSingle() : 0.6f;
            // Rides are keyed by exit cell because the search reaches the exit first. Several
            // jumpers may share one key, and an exit off the grid is dropped.
            var key = Index(exit);
            if (key < 0)
            {
                continue;
            }

            if (!rides.TryGetValue(key, out var list))
            {
                rides[key] = list = [];
            }

            for (var y = 0; y < _h; y++)
            {
                for (var x = 0; x < _w; x++)
                {
                    // Takes the whole disc around the entry, not just its rim; the default radius
                    // of 0.6 accepts free cells up to 1.1 away.
                    if (free[(y * _w) + x] && Vector2.Distance(At(x, y), entry) <= r + 0.5f)
                    {
                        list.Add((y * _w) + x);
                    }
                }
            }
        }

        var queue = new PriorityQueue<int, float>();
        var hole = Index(StageLoader.ToVector(d.Hole.Position));
        if (hole >= 0)
        {
            // The hole's cell is seeded without checking free, so the search starts even when that
            // cell is marked blocked.
            _dist[hole] = 0f;
            queue.Enqueue(hole, 0f);
        }

        var diagonal = MathF.Sqrt(2f) * Cell;
        while (queue.TryDequeue(out var i, out var di))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever it improves.
            // An entry costlier than the stored value is outdated and skipped.
            if (di > _dist[i])
            {
                continue;
            }

            var cx = i % _w;
            var cy = i / _w;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var ny = cy + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }

                    var n = (ny * _w) + nx;
                    var nd = di + (dx != 0 && dy != 0 ? diagonal : Cell);
                    if (free[n] && nd < _dist[n])
                    {
                        _dist[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
            }

            if (rides.TryGetValue(i, out var entries))
            {
                foreach (var n in entries)
                {
                    // A ride costs a flat 0.5 whatever its length: an exit 3 from the hole offers
                    // its entry cells 3.5, kept only if shorter than what they have.
                    if (di + 0.5f < _dist[n])
                    {
                        _dist[n] = di + 0.5f;
                        queue.Enqueue(n, di + 0.5f);
                    }
                }
            }
        }
    }

    /// <summary>The roll to the hole from a resting place; off the grid's reach, a large penalty plus the straight line.</summary>
    public float Distance(Vector2 p, Vector2 hole)
    {
        var cx = (int)MathF.Round((p.X - _origin.X) / Cell);
        var cy = (int)MathF.Round((p.Y - _origin.Y) / Cell);
        var best = float.PositiveInfinity;
        // Searches 7 by 7 cells, because a ball resting near a wall may round to a blocked cell.
        // Each candidate adds the straight line to that cell, and unreached cells stay infinite
        // and lose to any finite one.
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                var x = cx + dx;
                var y = cy + dy;
                if (x < 0 || y < 0 || x >= _w || y >= _h)
                {
                    continue;
                }

                var d = _dist[(y * _w) + x] + Vector2.Distance(p, At(x, y));
                best = MathF.Min(best, d);
            }
        }

        return float.IsFinite(best) ? best : 100f + Vector2.Distance(p, hole);
    }

    private Vector2 At(int x, int y) => _origin + new Vector2(x * Cell, y * Cell);

    private int Index(Vector2 p)
    {
        // Reverses At by rounding to the nearest cell: with an origin of -1, an X of 0.6 gives 6.4
        // and so column 6, which lies at 0.5.
        var x = (int)MathF.Round((p.X - _origin.X) / Cell);
        var y = (int)MathF.Round((p.Y - _origin.Y) / Cell);
        return x < 0 || y < 0 || x >= _w || y >= _h ? -1 : (y * _w) + x;
    }

    private static Vector2 Point(System.Text.Json.JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>An inside test for a shape (grown by the clearance for solids); collects its edges and corners.</summary>
    private static Func<Vector2, bool> Inside(ShapeData s, List<Vector2>? corners, List<(Vector2 A, Vector2 B)>? edges)
    {
        List<Vector2>? pts = null;
        var closed = true;
        if (s.Polygon is { } poly)
        {
            pts = [.. poly.Select(StageLoader.ToVector)];
        }
        else if (s.Polyline is { } line)
        {
            pts = [.. line.Select(StageLoader.ToVector)];
            closed = s.Loop;
        }
        else if (s.Box is { } b)
        {
            var c = StageLoader.ToVector(b.Center);
            var half = StageLoader.ToVector(b.Size) / 2f;
            // The angle is in degrees. Corners are turned around the box's own centre first and
            // moved into place afterwards.
            var rot = Matrix3x2.CreateRotation(b.Angle * MathF.PI / 180f);
            pts = [.. new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) }
                .Select(v => c + Vector2.Transform(v, rot))];
        }
        else if (s.Circle is { } circle)
        {
            var c = StageLoader.ToVector(circle.Center);
            var r = circle.Radius;
            corners?.AddRange([c - new Vector2(r, r), c + new Vector2(r, r)]);
            // A circle has no edges to measure against, so the clearance is added to its radius
            // here.
            return p => Vector2.Distance(p, c) < r + Clearance;
        }

        if (pts is null)
        {
            return _ => false;
        }

        corners?.AddRange(pts);
        var n = pts.Count;
        // A closed shape gets a final edge back to its first point, an open line does not. This
        // affects only the edges, as Contains joins the last point to the first regardless.
        for (var i = 0; i < (closed ? n : n - 1); i++)
        {
            edges?.Add((pts[i], pts[(i + 1) % n]));
        }

        var ring = pts.ToArray();
        return p => Contains(ring, p);
    }

    private static bool Contains(Vector2[] ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            // Counts edges crossed by a ray towards larger X; an odd count means inside. Comparing
            // with > at both ends counts a shared corner once and skips level edges, so the
            // division never meets zero.
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y) &&
                p.X < ((ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y)) + ring[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: from (0, 0) to (4, 0), a point at (5,
        // 0) gives 1.25, cut to 1, so the distance is 1. A segment of almost no length is treated
        // as its start point to avoid dividing by zero.
        var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
