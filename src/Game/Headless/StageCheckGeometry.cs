using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Course;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Headless;

/// <summary>
/// What a stage file must get right before anyone plays it: the ball starts clear of the walls,
/// the hole is clear of them and on a spot the camera can show, and no course object sits in a
/// wall or off the green. The loader already checks the file's form; this checks its layout.
/// </summary>
public static class StageCheckGeometry
{
    /// <summary>Radius of the cup as drawn; a wall over it hides part of the hole.</summary>
    public const float CupRadius = 0.64f;

    /// <summary>The window's shape (540 × 960): the camera shows this much width per unit of height.</summary>
    public const float ViewAspect = 540f / 960f;

    /// <summary>How deep two outlines must cut into each other before it counts; touching is fine.</summary>
    public const float Slack = 0.01f;

    /// <summary>Half the visible width and height of the game camera, in world units.</summary>
    public static Vector2 HalfView => new(PlayfieldBuilder.CameraSize * ViewAspect, PlayfieldBuilder.CameraSize);

    /// <summary>Every layout fault of the stage; empty when there is none.</summary>
    public static List<StageFault> Check(StageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var faults = new List<StageFault>();
        var walls = Walls(data);
        var course = CourseAreas(data);
        var start = StageLoader.ToVector(data.Start);
        var hole = StageLoader.ToVector(data.Hole.Position);

        var ball = Outline.Circle(start, PlayfieldBuilder.BallRadius);
        foreach (var (place, wall) in walls)
        {
            if (ball.Overlaps(wall))
            {
                faults.Add(new StageFault(StageFaultKind.StartInWall, $"the ball's start {Fmt(start)} is inside or against {place}"));
            }
        }

        var cup = Outline.Circle(hole, CupRadius);
        foreach (var (place, wall) in walls)
        {
            if (cup.Overlaps(wall))
            {
                faults.Add(new StageFault(StageFaultKind.HoleInWall, $"the hole {Fmt(hole)} is inside or under {place}"));
            }
        }

        if (!Inside(start, course))
        {
            faults.Add(new StageFault(StageFaultKind.OutsideCourse, $"the ball's start {Fmt(start)} is off the course"));
        }

        if (!Inside(hole, course))
        {
            faults.Add(new StageFault(StageFaultKind.OutsideCourse, $"the hole {Fmt(hole)} is off the course"));
        }

        var (viewMin, viewMax) = CameraReach(data);
        if (hole.X - CupRadius < viewMin.X || hole.X + CupRadius > viewMax.X || hole.Y - CupRadius < viewMin.Y || hole.Y + CupRadius > viewMax.Y)
        {
            faults.Add(new StageFault(StageFaultKind.HoleOutOfView,
                $"the hole {Fmt(hole)} lies beyond what the camera can show ({Fmt(viewMin)} to {Fmt(viewMax)})"));
        }

        faults.AddRange(WaterFaults(data, ball, cup));
        faults.AddRange(TurfCrossings(data));

        for (var i = 0; i < data.Objects.Count; i++)
        {
            faults.AddRange(ObjectFaults(data.Objects[i], i, walls, course));
        }

        return faults;
    }

    /// <summary>
    /// The faults of the course object at <paramref name="index"/> alone: in a wall anywhere on its
    /// way, or off the course. A maker placing objects one by one can move one that would fail.
    /// </summary>
    public static List<StageFault> ObjectFaults(StageData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        var walls = Walls(data);
        return [.. ObjectFaults(data.Objects[index], index, walls, CourseAreas(data))];
    }

    private static List<(string Place, Outline Wall)> Walls(StageData data) =>
        [.. data.Walls.Select((w, i) => (Place: $"$.walls[{i}]", Wall: Outline.FromShape(w)))];

    private static IEnumerable<StageFault> ObjectFaults(CourseObjectData o, int i, List<(string Place, Outline Wall)> walls, List<Outline> course)
    {
        var place = $"$.objects[{i}] ({o.Type})";
        var (footprints, centres) = Footprints(o);
        foreach (var (wallPlace, wall) in walls)
        {
            if (footprints.Any(f => f.Overlaps(wall)))
            {
                yield return new StageFault(StageFaultKind.ObjectInWall, $"{place} cuts into {wallPlace}");
            }
        }

        foreach (var c in centres.Where(c => !Inside(c, course)))
        {
            yield return new StageFault(StageFaultKind.OutsideCourse, $"{place} at {Fmt(c)} is off the course");
        }
    }

    /// <summary>
    /// Water sends the ball back, so nothing the ball starts on, sinks in or must reach may touch
    /// it: the start, the cup, pickups, pads, jumpers (entry and exit) and bunkers. Walls and slopes
    /// may meet it, and it may meet walls: it is an area, not a solid.
    /// </summary>
    private static IEnumerable<StageFault> WaterFaults(StageData data, Outline ball, Outline cup)
    {
        var waters = data.Objects
            .Select((o, i) => (Object: o, Index: i))
            .Where(x => x.Object.Type == "water")
            .Select(x => (Place: $"$.objects[{x.Index}] (water)", Area: Outline.FromShape(x.Object.Properties["shape"].Deserialize(StageJson.Lenient.ShapeData)!)))
            .ToList();
        if (waters.Count == 0)
        {
            yield break;
        }

        var things = new List<(string What, Outline Where)>
        {
            ($"the ball's start {Fmt(ball.Centre)}", ball),
            ($"the hole {Fmt(cup.Centre)}", cup),
        };
        for (var i = 0; i < data.Bunkers.Count; i++)
        {
            things.Add(($"$.bunkers[{i}]", Outline.FromShape(data.Bunkers[i])));
        }

        for (var i = 0; i < data.Objects.Count; i++)
        {
            var o = data.Objects[i];
            if (o.Type is "coin" or "plus" or "pushPad" or "jumper")
            {
                things.AddRange(Footprints(o).Footprints.Select(f => ($"$.objects[{i}] ({o.Type})", f)));
            }
        }

        foreach (var (what, where) in things)
        {
            foreach (var (place, area) in waters.Where(w => w.Area.Overlaps(where)))
            {
                yield return new StageFault(StageFaultKind.InWater, $"{what} is in or against the water of {place}");
            }
        }
    }

    /// <summary>
    /// The loader refuses a filled outline that crosses itself, but a green may be given as a
    /// polyline, read as the area it closes; an edit can make either cross.
    /// </summary>
    private static IEnumerable<StageFault> TurfCrossings(StageData data)
    {
        for (var i = 0; i < data.Turf.Count; i++)
        {
            var points = data.Turf[i].Polygon ?? data.Turf[i].Polyline;
            if (points is { Count: > 3 } && StageLoader.FindCrossing(points) is var (first, second))
            {
                var n = points.Count;
                var at = Meet(StageLoader.ToVector(points[first]), StageLoader.ToVector(points[(first + 1) % n]), StageLoader.ToVector(points[second]), StageLoader.ToVector(points[(second + 1) % n]));
                yield return new StageFault(StageFaultKind.TurfCrossesItself, $"the outline of $.turf[{i}] crosses itself at {Fmt(at)} (edge {first} meets edge {second})");
            }
        }
    }

    // Where two crossing segments meet.
    private static Vector2 Meet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a;
        var s = d - c;
        var den = (r.X * s.Y) - (r.Y * s.X);
        var t = den == 0f ? 0f : (((c.X - a.X) * s.Y) - ((c.Y - a.Y) * s.X)) / den;
        return a + (r * t);
    }

    /// <summary>
    /// The part of the stage the camera can bring into view: its centre is kept inside the bounds
    /// on large stages and stays at its start on small ones.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) CameraReach(StageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var lb = StageLoader.ToVector(data.Camera.LeftBottom);
        var rt = StageLoader.ToVector(data.Camera.RightTop);
        if (data.Small)
        {
            var rest = data.CameraStart is { } cs ? StageLoader.ToVector(cs) : (lb + rt) / 2f;
            return (rest - HalfView, rest + HalfView);
        }

        return (lb - HalfView, rt + HalfView);
    }

    private static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.##}, {p.Y:0.##}]");

    /// <summary>The green if the stage has one, else the insides of its closed wall outlines; none means no limit.</summary>
    private static List<Outline> CourseAreas(StageData data)
    {
        var areas = data.Turf.Select(t => t.Polyline is { } line ? Outline.Polygon(line) : Outline.FromShape(t)).ToList();
        if (areas.Count == 0)
        {
            areas.AddRange(data.Walls.Where(w => w.Polyline is not null && w.Loop).Select(w => Outline.Polygon(w.Polyline!)));
        }

        return areas;
    }

    private static bool Inside(Vector2 p, List<Outline> course) => course.Count == 0 || course.Any(a => a.Contains(p));

    /// <summary>
    /// Where an object reaches (a mover along its whole rail, a spinner all the way round) and the
    /// points that must lie on the course.
    /// </summary>
    private static (List<Outline> Footprints, List<Vector2> Centres) Footprints(CourseObjectData o)
    {
        Vector2 Point(string key) => o.Properties[key].Deserialize(StageJson.Lenient.SingleArray) is { Length: 2 } p ? StageLoader.ToVector(p) : Vector2.Zero;
        float Number(string key, float fallback) => o.Properties.TryGetValue(key, out var e) ? e.GetSingle() : fallback;
        Outline Shape() => Outline.FromShape(o.Properties["shape"].Deserialize(StageJson.Lenient.ShapeData)!);

        switch (o.Type)
        {
            case "coin":
                return ([Outline.Circle(Point("position"), CourseObjectFactory.CoinRadius)], [Point("position")]);
            case "plus":
                return ([Outline.Circle(Point("position"), CourseObjectFactory.PlusRadius)], [Point("position")]);
            case "pushPad":
                return ([Outline.Circle(Point("position"), CourseObjectFactory.PadRadius)], [Point("position")]);
            case "minus":
                {
                    var s = Shape();
                    return ([s], [s.Centre]);
                }

            case "jumper":
                {
                    // The ball lands on the exit, so a whole ball must fit there.
                    var entry = Point("entry");
                    var exit = Point("exit");
                    return ([Outline.Circle(entry, Number("entryRadius", CourseObjectFactory.DefaultEntryRadius)), Outline.Circle(exit, PlayfieldBuilder.BallRadius)], [entry, exit]);
                }

            case "mover":
                {
                    var s = Shape();
                    var from = Point("from");
                    var to = Point("to");
                    const int Steps = 16;
                    var along = Enumerable.Range(0, Steps + 1).Select(k => s.Moved((to - from) * k / Steps)).ToList();
                    return (along, [s.Centre, s.Centre + (to - from)]);
                }

            case "spinner":
                {
                    var s = Shape();
                    var pivot = Point("center");
                    const int Steps = 36;
                    return ([.. Enumerable.Range(0, Steps).Select(k => s.Turned(pivot, k * 360f / Steps))], [pivot]);
                }

            default:
                return ([], []);
        }
    }

    private const float ShapeCentreRadius = 0.6f;

    /// <summary>
    /// The box each course object covers, in world units (for a bumper, a mover and a spinner, the
    /// middle of the piece at each end of its way), named as the file places it; areas (slopes,
    /// water) are left out.
    /// </summary>
    public static List<(string Name, Vector2 Min, Vector2 Max)> ObjectBounds(StageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var boxes = new List<(string, Vector2, Vector2)>();
        for (var i = 0; i < data.Objects.Count; i++)
        {
            var (footprints, centres) = Footprints(data.Objects[i]);

            // A long bumper or a mover's rail may pass under the HUD at an end; its middle (both
            // ends of a rail) must show, as must the whole of anything small.
            if (data.Objects[i].Type is "minus" or "mover" or "spinner")
            {
                footprints = [.. centres.Select(c => Outline.Circle(c, ShapeCentreRadius))];
            }

            if (footprints.Count == 0)
            {
                continue;
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in footprints)
            {
                var (a, b) = f.Bounds();
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }

            boxes.Add(($"$.objects[{i}] ({data.Objects[i].Type})", min, max));
        }

        return boxes;
    }

    /// <summary>A circle, a filled polygon or an open chain of segments, in world units.</summary>
    private sealed class Outline
    {
        public (Vector2 Min, Vector2 Max) Bounds() => IsCircle
            ? (Centre - new Vector2(Radius), Centre + new Vector2(Radius))
            : (Points.Aggregate(Vector2.Min), Points.Aggregate(Vector2.Max));

        private Outline(Vector2[] points, bool filled, Vector2 centre, float radius)
        {
            Points = points;
            Filled = filled;
            Centre = centre;
            Radius = radius;
        }

        /// <summary>A polygon's corners or a chain's points; empty for a circle.</summary>
        public Vector2[] Points { get; }

        public bool Filled { get; }

        public Vector2 Centre { get; }

        public float Radius { get; }

        private bool IsCircle => Points.Length == 0;

        public static Outline Circle(Vector2 c, float r) => new([], true, c, r);

        public static Outline Polygon(IEnumerable<float[]> pts) => Polygon([.. pts.Select(StageLoader.ToVector)]);

        public static Outline Chain(Vector2[] pts, bool loop) => new(loop ? [.. pts, pts[0]] : pts, false, Middle(pts), 0f);

        public static Outline FromShape(ShapeData s)
        {
            if (s.Circle is { } c)
            {
                return Circle(StageLoader.ToVector(c.Center), c.Radius);
            }

            if (s.Box is { } b)
            {
                return Polygon(Box(StageLoader.ToVector(b.Center), StageLoader.ToVector(b.Size), b.Angle));
            }

            if (s.Polyline is { } line)
            {
                return Chain([.. line.Select(StageLoader.ToVector)], s.Loop);
            }

            return Polygon(s.Polygon!);
        }

        public Outline Moved(Vector2 by) => new([.. Points.Select(p => p + by)], Filled, Centre + by, Radius);

        public Outline Turned(Vector2 pivot, float degrees)
        {
            var r = degrees * MathF.PI / 180f;
            Vector2 Turn(Vector2 p) => pivot + Vector2.Transform(p - pivot, Matrix3x2.CreateRotation(r));
            return new([.. Points.Select(Turn)], Filled, Turn(Centre), Radius);
        }

        public bool Contains(Vector2 p) => IsCircle ? Vector2.Distance(p, Centre) <= Radius : Filled && InPolygon(p, Points);

        public bool Overlaps(Outline other)
        {
            if (IsCircle && other.IsCircle)
            {
                return Vector2.Distance(Centre, other.Centre) < Radius + other.Radius - Slack;
            }

            if (IsCircle || other.IsCircle)
            {
                var (circle, shape) = IsCircle ? (this, other) : (other, this);
                return (shape.Filled && InPolygon(circle.Centre, shape.Points)) || shape.Distance(circle.Centre) < circle.Radius - Slack;
            }

            // Two polygons or chains: an edge crosses, or one holds a corner of the other.
            foreach (var (a, b) in Edges())
            {
                foreach (var (c, d) in other.Edges())
                {
                    if (Cross(a, b, c, d))
                    {
                        return true;
                    }
                }
            }

            return (Filled && other.Points.Any(p => InPolygon(p, Points))) || (other.Filled && Points.Any(p => InPolygon(p, other.Points)));
        }

        private static Outline Polygon(Vector2[] pts) => new(pts, true, Middle(pts), 0f);

        private static Vector2 Middle(Vector2[] pts) => pts.Aggregate(Vector2.Zero, (s, p) => s + p) / pts.Length;

        private IEnumerable<(Vector2 A, Vector2 B)> Edges()
        {
            var n = Points.Length;
            var count = Filled ? n : n - 1;
            for (var i = 0; i < count; i++)
            {
                yield return (Points[i], Points[(i + 1) % n]);
            }
        }

        private float Distance(Vector2 p) => Edges().Select(e => SegmentDistance(p, e.A, e.B)).DefaultIfEmpty(float.MaxValue).Min();

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len = ab.LengthSquared();
            var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
            return Vector2.Distance(p, a + (ab * t));
        }

        private static bool InPolygon(Vector2 p, Vector2[] pts)
        {
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }

            return inside;
        }

        /// <summary>Two segments that truly cross; a shared corner or a touch does not count.</summary>
        private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            static float Side(Vector2 o, Vector2 p, Vector2 q) => ((p.X - o.X) * (q.Y - o.Y)) - ((p.Y - o.Y) * (q.X - o.X));
            var d1 = Side(c, d, a);
            var d2 = Side(c, d, b);
            var d3 = Side(a, b, c);
            var d4 = Side(a, b, d);
            return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
        }

        private static Vector2[] Box(Vector2 c, Vector2 size, float angle)
        {
            var h = size / 2f;
            var r = angle * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r));
            var ay = new Vector2(-ax.Y, ax.X);
            return [c - (ax * h.X) - (ay * h.Y), c + (ax * h.X) - (ay * h.Y), c + (ax * h.X) + (ay * h.Y), c - (ax * h.X) + (ay * h.Y)];
        }
    }
}
