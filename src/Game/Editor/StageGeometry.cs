/*
 * Stateless helpers that read and change the geometry of a stage, with each element named by a
 * kind and an index. On the read side, Outline reduces any kind of shape to a list of points;
 * Reach collects such points for an element, Bounds boxes them and Centre takes the middle, while
 * Distance measures against the same outlines. On the write side, Map sends an element's points
 * through a function supplied by the caller and stores the results in the StageData it was given.
 * Indexes are used unchecked outside Exists, so a reference that may have gone stale has to pass
 * Exists first.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>
/// Where the elements of a stage lie and how they move, turn and grow: the editor's handles and
/// its move, rotate and resize commands all go through here.
/// </summary>
public static class StageGeometry
{
    /// <summary>
    /// A null array, or one without exactly two numbers, reads as the origin instead of throwing.
    /// </summary>
    public static Vector2 V(float[] p) => p is { Length: 2 } ? new Vector2(p[0], p[1]) : Vector2.Zero;

    /// <summary>
    /// Builds a new rounded array each time, so stored coordinates are replaced, not edited.
    /// Rounding happens on every write, so many small steps can add up to a slightly different
    /// place than one large step.
    /// </summary>
    public static float[] A(Vector2 p) => [ObjectProps.Round(p.X), ObjectProps.Round(p.Y)];

    /// <summary>Every element of the stage, the stage itself excepted, in drawing order (turf first).</summary>
    public static IEnumerable<ElementRef> Elements(StageData d)
    {
        // As an iterator, this runs its body, null check included, when enumeration begins. The
        // lists are read live, so take a copy before adding or removing elements in a loop over
        // the result.
        ArgumentNullException.ThrowIfNull(d);
        for (var i = 0; i < d.Turf.Count; i++)
        {
            yield return new ElementRef(ElementKind.Turf, i);
        }

        for (var i = 0; i < d.Bunkers.Count; i++)
        {
            yield return new ElementRef(ElementKind.Bunker, i);
        }

        for (var i = 0; i < d.Walls.Count; i++)
        {
            yield return new ElementRef(ElementKind.Wall, i);
        }

        for (var i = 0; i < d.Objects.Count; i++)
        {
            yield return new ElementRef(ElementKind.Object, i);
        }

        yield return ElementRef.Hole;
        yield return ElementRef.Start;
    }

    /// <summary>
    /// Start, hole and stage are single and exist whatever their index; the rest need an index
    /// within their own list. Removing an element shifts later ones down, so an old reference can
    /// pass here and mean a different element.
    /// </summary>
    public static bool Exists(StageData d, ElementRef e) => e.Kind switch
    {
        ElementKind.Stage or ElementKind.Start or ElementKind.Hole => true,
        ElementKind.Turf => e.Index >= 0 && e.Index < d.Turf.Count,
        ElementKind.Wall => e.Index >= 0 && e.Index < d.Walls.Count,
        ElementKind.Bunker => e.Index >= 0 && e.Index < d.Bunkers.Count,
        ElementKind.Object => e.Index >= 0 && e.Index < d.Objects.Count,
        _ => false,
    };

    /// <summary>The outline of a turf, wall or bunker, or the shape of a shaped object; null for the rest.</summary>
    public static ShapeData? ShapeOf(StageData d, ElementRef e)
    {
        ArgumentNullException.ThrowIfNull(d);
        // For turf, walls and bunkers this is the stage's own shape object, so changing it changes
        // the stage. An object's shape has to be handed to StoreShape afterwards.
        return e.Kind switch
        {
            ElementKind.Turf => d.Turf[e.Index],
            ElementKind.Wall => d.Walls[e.Index],
            ElementKind.Bunker => d.Bunkers[e.Index],
            ElementKind.Object => ObjectProps.Shape(d.Objects[e.Index]),
            _ => null,
        };
    }

    /// <summary>Writes back a shape changed in place (objects keep theirs as JSON).</summary>
    public static void StoreShape(StageData d, ElementRef e, ShapeData shape)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (e.Kind == ElementKind.Object)
        {
            ObjectProps.SetShape(d.Objects[e.Index], shape);
        }
    }

    /// <summary>The corners a handle can drag: a polygon's or a polyline's points.</summary>
    public static List<float[]>? CornersOf(ShapeData? s) => s?.Polygon ?? s?.Polyline;

    /// <summary>The fewest corners an outline keeps.</summary>
    public static int MinCorners(ShapeData s) => s?.Polyline is not null ? 2 : 3;

    /// <summary>The points of a shape's outline, in the world (a circle as a ring of points).</summary>
    public static List<Vector2> Outline(ShapeData s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The first form present wins: corners, then box, then circle. No form repeats its first
        // point at the end, so code that walks the edges must close the ring itself.
        if (CornersOf(s) is { } corners)
        {
            return [.. corners.Select(V)];
        }

        if (s.Box is { } b)
        {
            return [.. BoxCorners(V(b.Center), V(b.Size), b.Angle)];
        }

        if (s.Circle is { } c)
        {
            var centre = V(c.Center);
            // The points are 15 degrees apart: k = 0 lies at centre + (r, 0) and k = 6 at centre +
            // (0, r). The straight sides between them run just inside the true circle, by under 1%
            // of the radius.
            return [.. Enumerable.Range(0, 24).Select(k => centre + (c.Radius * new Vector2(MathF.Cos(k * MathF.Tau / 24f), MathF.Sin(k * MathF.Tau / 24f))))];
        }

        return [];
    }

    public static Vector2[] BoxCorners(Vector2 c, Vector2 size, float angle)
    {
        // The half size is measured along the box's own axes, ax and ay, where ay is ax turned by
        // a quarter. A 4 by 2 box at the origin has its first corner at (-2, -1); at 90 degrees ax
        // is (0, 1), ay is (-1, 0), and that corner lands on (1, -2).
        var h = size / 2f;
        var r = angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var ay = new Vector2(-ax.Y, ax.X);
        return [c - (ax * h.X) - (ay * h.Y), c + (ax * h.X) - (ay * h.Y), c + (ax * h.X) + (ay * h.Y), c - (ax * h.X) + (ay * h.Y)];
    }

    /// <summary>Points that say where an element reaches (for its box, centre and hit test).</summary>
    public static List<Vector2> Reach(StageData d, ElementRef e)
    {
        ArgumentNullException.ThrowIfNull(d);
        switch (e.Kind)
        {
            case ElementKind.Start:
                return Ring(V(d.Start), PlayfieldBuilder.BallRadius);
            case ElementKind.Hole:
                return Ring(V(d.Hole.Position), d.Hole.Radius);
            case ElementKind.Object:
                {
                    var o = d.Objects[e.Index];
                    var points = new List<Vector2>();
                    // An object may have a shape, position points, both or neither, so the two
                    // sources are added together; with neither, the list stays empty.
                    if (ObjectProps.Shape(o) is { } shape)
                    {
                        points.AddRange(Outline(shape));
                    }

                    foreach (var key in ObjectProps.PositionKeys)
                    {
                        if (ObjectProps.Point(o, key) is { } p)
                        {
                            points.AddRange(Ring(p, ObjectRadius(o)));
                        }
                    }

                    return points;
                }

            case ElementKind.Stage:
                return [];
            default:
                return ShapeOf(d, e) is { } s ? Outline(s) : [];
        }
    }

    /// <summary>
    /// One radius serves every position point of an object, in both Reach and Distance. Types are
    /// matched by exact text, and an unlisted one gets 0.2.
    /// </summary>
    private static float ObjectRadius(CourseObjectData o) => o.Type switch
    {
        "coin" => CourseObjectFactory.CoinRadius,
        "plus" => CourseObjectFactory.PlusRadius,
        "pushPad" => CourseObjectFactory.PadRadius,
        "jumper" => ObjectProps.Number(o, "entryRadius") ?? CourseObjectFactory.DefaultEntryRadius,
        _ => 0.2f,
    };

    /// <summary>
    /// Gives the corners of the square around the circle, not points on it, so that Bounds yields
    /// the circle's exact extent from four points.
    /// </summary>
    private static List<Vector2> Ring(Vector2 c, float r) => [c + new Vector2(-r, -r), c + new Vector2(r, -r), c + new Vector2(r, r), c + new Vector2(-r, r)];

    public static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<Vector2> points)
    {
        // Starting inside out lets the first point set both ends. With no points min stays above
        // max, which the return turns into a zero box at the origin.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    /// <summary>The middle of an element's reach: what it turns and grows about.</summary>
    public static Vector2 Centre(StageData d, ElementRef e)
    {
        if (e.Kind == ElementKind.Object)
        {
            var o = d.Objects[e.Index];

            // A spinner turns about its pivot, a mover stands where its rail starts.
            foreach (var key in new[] { "center", "position", "from", "entry" })
            {
                // The first key present decides, so the order of the list matters: an object with
                // both "center" and "from" uses "center".
                if (ObjectProps.Point(o, key) is { } p)
                {
                    return p;
                }
            }
        }

        // This is the middle of the bounding box, not the average of the corners: a triangle (0,
        // 0), (4, 0), (0, 2) gives (2, 1). An object with none of the keys above ends up here too.
        var (min, max) = Bounds(Reach(d, e));
        return (min + max) / 2f;
    }

    /// <summary>
    /// Maps every point of an element through <paramref name="point"/>; directions turn by
    /// <paramref name="turn"/> degrees, and sizes, radii and arrow lengths grow by <paramref name="scale"/>.
    /// </summary>
    public static void Map(StageData d, ElementRef e, Func<Vector2, Vector2> point, float turn, float scale)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(point);
        // The point function must already contain the whole change, turn and growth included; turn
        // and scale repeat it for values that are not positions. The three have to agree, or a
        // box's centre would move one way and its angle and size another. Start and hole take only
        // the new position, and the stage itself has no case, so it is left alone.
        switch (e.Kind)
        {
            case ElementKind.Start:
                d.Start = A(point(V(d.Start)));
                break;
            case ElementKind.Hole:
                d.Hole.Position = A(point(V(d.Hole.Position)));
                break;
            case ElementKind.Object:
                {
                    var o = d.Objects[e.Index];
                    if (ObjectProps.Shape(o) is { } shape)
                    {
                        MapShape(shape, point, turn, scale);
                        // The shape was read out of the object's JSON, so without this write the
                        // mapped copy would be lost.
                        ObjectProps.SetShape(o, shape);
                    }

                    foreach (var key in ObjectProps.PositionKeys)
                    {
                        if (ObjectProps.Point(o, key) is { } p)
                        {
                            ObjectProps.SetPoint(o, key, point(p));
                        }
                    }

                    foreach (var key in ObjectProps.DirectionKeys)
                    {
                        if (ObjectProps.Point(o, key) is { } v)
                        {
                            // A direction has no place, so it skips the point function and a plain
                            // move leaves it as it was. With a turn of 90 and a scale of 1.5, an
                            // "arrow" of (2, 0) becomes (0, 3), while another direction of (2, 0)
                            // becomes (0, 2).
                            var turned = Turn(v, turn);
                            ObjectProps.SetPoint(o, key, key == "arrow" ? turned * scale : turned);
                        }
                    }

                    if (ObjectProps.Number(o, "entryRadius") is { } r && scale != 1f)
                    {
                        ObjectProps.SetNumber(o, "entryRadius", r * scale);
                    }

                    break;
                }

            case ElementKind.Turf or ElementKind.Wall or ElementKind.Bunker:
                // No StoreShape is needed, as these shapes belong to the stage and are changed in
                // place.
                MapShape(ShapeOf(d, e)!, point, turn, scale);
                break;
        }
    }

    public static void MapShape(ShapeData s, Func<Vector2, Vector2> point, float turn, float scale)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(point);
        // Corners need neither turn nor scale, since the point function moves each one to its
        // final place.
        if (CornersOf(s) is { } corners)
        {
            for (var i = 0; i < corners.Count; i++)
            {
                corners[i] = A(point(V(corners[i])));
            }
        }

        // The point function can place the centre, but angle and size are plain numbers and must
        // be changed separately.
        if (s.Box is { } b)
        {
            b.Center = A(point(V(b.Center)));
            b.Angle = ObjectProps.Round(Wrap(b.Angle + turn));
            b.Size = A(V(b.Size) * scale);
        }

        if (s.Circle is { } c)
        {
            c.Center = A(point(V(c.Center)));
            c.Radius = ObjectProps.Round(c.Radius * scale);
        }
    }

    /// <summary>
    /// Turns about the origin, from the X axis towards the Y axis: (1, 0) by 90 degrees gives (0,
    /// 1). To turn about another point, subtract it first and add it back after.
    /// </summary>
    public static Vector2 Turn(Vector2 v, float degrees) => degrees == 0f ? v : Vector2.Transform(v, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so negatives need a full turn added: 370
        // gives 10, and -20 gives 340.
        var a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>How far a point lies from an element (0 inside a filled one).</summary>
    public static float Distance(StageData d, ElementRef e, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(d);
        switch (e.Kind)
        {
            case ElementKind.Start:
                return MathF.Max(0f, Vector2.Distance(p, V(d.Start)) - PlayfieldBuilder.BallRadius);
            case ElementKind.Hole:
                return MathF.Max(0f, Vector2.Distance(p, V(d.Hole.Position)) - d.Hole.Radius);
            case ElementKind.Object:
                {
                    var o = d.Objects[e.Index];
                    // Stays at the largest float when the object has neither shape nor points, so
                    // it loses any search for the nearest element.
                    var best = float.MaxValue;
                    if (ObjectProps.Shape(o) is { } shape)
                    {
                        best = ShapeDistance(shape, p, filled: true);
                    }

                    foreach (var key in ObjectProps.PositionKeys)
                    {
                        if (ObjectProps.Point(o, key) is { } q)
                        {
                            best = MathF.Min(best, MathF.Max(0f, Vector2.Distance(p, q) - ObjectRadius(o)));
                        }
                    }

                    return best;
                }

            case ElementKind.Stage:
                return float.MaxValue;
            default:
                // A wall counts as its line alone: a point within a closed wall gets its distance
                // to the nearest side, not 0, so the wall does not cover what it surrounds.
                return ShapeDistance(ShapeOf(d, e)!, p, filled: e.Kind != ElementKind.Wall);
        }
    }

    private static float ShapeDistance(ShapeData s, Vector2 p, bool filled)
    {
        var points = Outline(s);
        if (points.Count == 0)
        {
            return float.MaxValue;
        }

        // Polygons, boxes and circles are closed; a polyline is closed only when it loops. An open
        // one has no inside and one edge fewer: four points make three edges instead of four.
        var closed = s.Polyline is null || s.Loop;
        if (filled && closed && InPolygon(p, points))
        {
            return 0f;
        }

        var best = float.MaxValue;
        var edges = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < edges; i++)
        {
            best = MathF.Min(best, SegmentDistance(p, points[i], points[(i + 1) % points.Count]));
        }

        return best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // t is how far along the segment the nearest point lies, held to its ends. For a = (0, 0),
        // b = (4, 0), p = (6, 3) it is 24 / 16 = 1.5, held to 1, so the distance is taken to b. A
        // segment of no length uses a, which avoids dividing zero by zero.
        var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    public static bool InPolygon(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        ArgumentNullException.ThrowIfNull(pts);
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested first. An
        // empty list gives false.
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Counts the edges crossed by a ray from p towards greater X; an odd count means
            // inside. For the square (0, 0) to (4, 4) and p = (1, 2), only the side at X = 4 is
            // crossed. The strict test on both ends counts a corner shared by two edges
            // consistently, and skips level edges, whose division would be by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
