using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Generator;

/// <summary>
/// Lays out one candidate stage from a seed: a route of legs traced into a green with some corners
/// cut at an angle, the start at one end and the hole at the other, an island wall where the line
/// between them would be open, and course objects along the route by band. Pure: the same seed and
/// band always give the same stage.
/// </summary>
public static class StageComposer
{
    // The part of the world a small stage shows clear of the top bar, with the ball's radius to spare.
    private const float Left = -6f;
    private const float Right = 6f;
    private const float Bottom = -11f;
    private const float Top = 8.6f;

    /// <summary>The highest band; each band adds to what the ones before it use.</summary>
    public const int MaxBand = 8;

    /// <summary>One candidate: the stage, the route it was laid along and the walls' edges.</summary>
    public sealed record Candidate(StageData Stage, IReadOnlyList<Vector2> Route, IReadOnlyList<(Vector2 A, Vector2 B)> WallEdges, string Family);

    /// <summary>A candidate for <paramref name="band"/> (1 to <see cref="MaxBand"/>); null when the drawn route gives no clean green.</summary>
    public static Candidate? Compose(SeededRandom random, int band)
    {
        ArgumentNullException.ThrowIfNull(random);
        band = Math.Clamp(band, 1, MaxBand);
        var family = PickFamily(random, band);
        var width = family == "field" ? random.Range(9.5f, 11.5f) : random.Range(band <= 2 ? 4.2f : 3.8f, 4.8f);
        var route = Route(random, family, width);
        if (random.Chance(0.5f))
        {
            route = [.. route.Select(p => new Vector2(-p.X, p.Y))];
        }

        if (family != "field" && random.Chance(0.3f))
        {
            // Some courses play down the screen, the hole below the start.
            route = [.. route.Select(p => new Vector2(p.X, (Bottom + Top) - p.Y))];
        }

        var outline = GreenOutline.Outline(route, width);
        if (outline is null)
        {
            return null;
        }

        outline = [.. GreenOutline.Chamfer(outline, random, band <= 1 ? 0.35f : 0.55f, family == "field" ? 3f : 1.8f).Select(GreenOutline.Snap)];
        var start = GreenOutline.Snap(route[0] + (Vector2.Normalize(route[1] - route[0]) * random.Range(0f, 0.6f)));
        var hole = GreenOutline.Snap(route[^1] - (Vector2.Normalize(route[^1] - route[^2]) * random.Range(0f, 1.2f)));

        var stage = new StageData
        {
            Name = "",
            Small = true,
            Start = [start.X, start.Y],
            CameraStart = [0f, 0f],
            Camera = new CameraBoundsData { LeftBottom = [0f, 0f], RightTop = [0f, 0f] },
            Hole = new HoleData { Position = [hole.X, hole.Y], Radius = 0.55f },
            Turf = [new ShapeData { Polygon = [.. outline.Select(p => new[] { p.X, p.Y })] }],
            Walls = [new WallData { Polyline = [.. outline.Select(p => new[] { p.X, p.Y })], Loop = true, Bounciness = 0.75f }],
        };

        var edges = GreenOutline.Edges(outline).ToList();
        var path = new RoutePath(route, width);
        var placed = new List<(Vector2 At, float Radius)> { (start, 1.2f), (hole, 1.4f) };

        // An open line from the start to the hole gets an island in its way, turned at an angle.
        if (!GreenOutline.Crosses(start, hole, edges))
        {
            var at = GreenOutline.Snap(Vector2.Lerp(start, hole, random.Range(0.4f, 0.6f)) + new Vector2(random.Range(-0.8f, 0.8f), 0f));
            var size = new Vector2(GreenOutline.Snap(random.Range(3f, family == "field" ? 6f : 2.6f)), GreenOutline.Snap(random.Range(0.6f, 1.4f)));
            var angle = MathF.Round(random.Range(-35f, 35f));
            var box = GreenOutline.Box(at, size, angle);
            stage.Walls.Add(new WallData { Box = new BoxData { Center = [at.X, at.Y], Size = [size.X, size.Y], Angle = angle }, Bounciness = 0.75f });
            edges.AddRange(GreenOutline.Edges(box));
            placed.Add((at, (size.X / 2f) + 0.6f));
        }

        AddObjects(stage, random, band, family, path, placed);

        // Enough shots to find a way; the generator sets the par and the shots from its solution.
        stage.TurnCount = Math.Clamp(route.Count + 1, 3, 5);
        return new Candidate(stage, route, edges, family);
    }

    private static string PickFamily(SeededRandom random, int band) => band switch
    {
        1 => random.Pick(["field", "field", "dogleg"]),
        2 => random.Pick(["dogleg", "zigzag", "hook"]),
        8 => random.Pick(["serpent", "serpent", "hook", "zigzag"]),

        // An open field's island takes its middle, leaving no room for a band's two kinds.
        >= 5 => random.Pick(["dogleg", "zigzag", "hook"]),
        _ => random.Pick(["field", "dogleg", "zigzag", "hook"]),
    };

    /// <summary>The legs' centre line, from the start to the hole.</summary>
    private static List<Vector2> Route(SeededRandom random, string family, float width)
    {
        var lo = Left + (width / 2f);
        var hi = Right - (width / 2f);
        var bottom = Bottom + (width / 2f);
        var top = Top - (width / 2f);
        float Grid(float v) => MathF.Round(v * 2f) / 2f;
        switch (family)
        {
            case "field":
                return [new(0f, bottom), new(0f, top)];
            case "dogleg":
                {
                    var x = Grid(random.Range(lo, lo + 1f));
                    var y = Grid(random.Range(1f, top));
                    return [new(x, bottom), new(x, y), new(Grid(random.Range(hi - 1f, hi)), y)];
                }

            case "zigzag":
                {
                    var x1 = Grid(random.Range(lo, lo + 1f));
                    var x2 = Grid(random.Range(hi - 1f, hi));
                    var y = Grid(random.Range(-3f, 2f));
                    return [new(x1, bottom), new(x1, y), new(x2, y), new(x2, top)];
                }

            case "hook":
                {
                    var x1 = lo;
                    var x2 = hi;
                    var y = Grid(random.Range(bottom, 1f));
                    return [new(x1, bottom + Grid(random.Range(0f, 3f))), new(x1, top), new(x2, top), new(x2, y)];
                }

            default:
                {
                    // Serpent: up, across, up, back across, up.
                    var y1 = Grid(random.Range(-6.5f, -5f));
                    var y2 = Grid(random.Range(2f, 3.5f));
                    return [new(lo, bottom), new(lo, y1), new(hi, y1), new(hi, y2), new(lo, y2), new(lo, top)];
                }
        }
    }

    /// <summary>The kinds each band may use, its own idea first; the generator needs two kinds from band 5 up.</summary>
    private static string[] Kinds(int band) => band switch
    {
        1 => [],
        2 => ["minus"],
        3 => ["bunker", "minus"],
        4 => ["plus", "bunker", "minus"],
        5 => ["pushPad", "jumper", "bunker", "minus", "plus"],
        6 => ["mover", "spinner", "bunker", "minus", "pushPad"],
        7 => ["slope", "water", "bunker", "minus", "mover"],
        _ => ["water", "slope", "mover", "spinner", "pushPad", "jumper", "bunker", "minus", "plus"],
    };

    private static void AddObjects(StageData stage, SeededRandom random, int band, string family, RoutePath path, List<(Vector2 At, float Radius)> placed)
    {
        var kinds = Kinds(band);
        var chosen = new List<string>();
        if (kinds.Length > 0)
        {
            // The band's own idea nearly always, then one or two more.
            var own = band >= 5 ? random.Pick(kinds[..2]) : kinds[0];
            if (band < 2 || band > 4 || random.Chance(0.85f))
            {
                chosen.Add(own);
            }

            var more = band >= 8 ? 2 : band >= 5 ? 1 : random.Next(2);
            for (var i = 0; i < more; i++)
            {
                var left = kinds.Where(k => !chosen.Contains(k)).ToList();
                if (left.Count > 0)
                {
                    chosen.Add(random.Pick(left));
                }
            }
        }

        var kept = new List<string>();
        foreach (var kind in chosen)
        {
            var count = kind is "bunker" or "minus" ? 1 + random.Next(2) : 1;
            for (var i = 0; i < count; i++)
            {
                if (PlaceClear(stage, random, kind, family, path, placed, Attempts) && !kept.Contains(kind))
                {
                    kept.Add(kind);
                }
            }
        }

        // A band that needs two kinds gets them: a kind that found no room is made up by the
        // band's others in turn (its other own idea first), rather than the candidate failing later.
        var needed = band >= 5 ? 2 : 0;
        foreach (var kind in kinds.Where(k => !chosen.Contains(k)).OrderBy(k => Array.IndexOf(kinds, k) < 2 ? 0 : 1))
        {
            if (kept.Count >= needed)
            {
                break;
            }

            if (PlaceClear(stage, random, kind, family, path, placed, Attempts))
            {
                kept.Add(kind);
            }
        }

        // A few coins along the way, off the plain line.
        var coins = random.Next(3);
        for (var i = 0; i < coins; i++)
        {
            var (p, _, _) = path.At(random.Range(0.2f, 0.85f), random.Range(-0.6f, 0.6f));
            if (Free(placed, p, 0.8f))
            {
                placed.Add((p, 0.8f));
                stage.Objects.Add(Obj("coin", ("position", J(p))));
                DropIfFaulty(stage, placed, stage.Objects.Count - 1, placed.Count - 1);
            }
        }
    }

    // Spots tried for one object before it is left out.
    private const int Attempts = 8;

    /// <summary>
    /// Places one object of <paramref name="kind"/> where it is clear of the walls on its whole way
    /// and on the course, trying fresh spots up to <paramref name="attempts"/> times; a spot that
    /// would fail the checker's layout test is given up before anything is played.
    /// </summary>
    private static bool PlaceClear(StageData stage, SeededRandom random, string kind, string family, RoutePath path, List<(Vector2 At, float Radius)> placed, int attempts)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var (objects, spots) = (stage.Objects.Count, placed.Count);
            if (Place(stage, random, kind, family, path, placed) && !DropIfFaulty(stage, placed, objects, spots))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes back what was added from <paramref name="objects"/> and <paramref name="spots"/> on when any of it sits in a wall or off the course; true when it did.</summary>
    private static bool DropIfFaulty(StageData stage, List<(Vector2 At, float Radius)> placed, int objects, int spots)
    {
        if (!Enumerable.Range(objects, stage.Objects.Count - objects).Any(i => StageCheckGeometry.ObjectFaults(stage, i).Count > 0))
        {
            return false;
        }

        stage.Objects.RemoveRange(objects, stage.Objects.Count - objects);
        placed.RemoveRange(spots, placed.Count - spots);
        return true;
    }

    /// <summary>Places one object of <paramref name="kind"/>; false when its spot was taken and nothing was placed.</summary>
    private static bool Place(StageData stage, SeededRandom random, string kind, string family, RoutePath path, List<(Vector2 At, float Radius)> placed)
    {
        var w = path.Width;
        switch (kind)
        {
            case "minus":
                {
                    var (p, _, _) = path.At(random.Range(0.25f, 0.85f), random.Sign() * random.Range(0.2f, 0.55f));
                    var r = GreenOutline.Snap(random.Range(0.5f, 0.7f));
                    if (!Take(placed, p, r + 0.6f))
                    {
                        return false;
                    }

                    stage.Objects.Add(Obj("minus", ("shape", Circle(p, r))));
                    return true;
                }

            case "bunker":
                {
                    var (p, dir, _) = path.At(random.Range(0.25f, 0.9f), random.Range(-0.45f, 0.45f));
                    if (!Take(placed, p, 1.4f))
                    {
                        return false;
                    }

                    if (random.Chance(0.5f))
                    {
                        stage.Bunkers.Add(new ShapeData { Circle = new CircleData { Center = P(p), Radius = GreenOutline.Snap(random.Range(0.9f, 1.4f)) } });
                    }
                    else
                    {
                        var size = GreenOutline.Snap(new Vector2(random.Range(1.6f, 3f), random.Range(1.1f, 1.8f)));
                        stage.Bunkers.Add(new ShapeData { Box = new BoxData { Center = P(p), Size = [size.X, size.Y], Angle = Degrees(dir) + MathF.Round(random.Range(-20f, 20f)) } });
                    }

                    return true;
                }

            case "plus":
                {
                    var (p, _, _) = path.At(random.Range(0.3f, 0.7f), random.Sign() * random.Range(0.4f, 0.7f));
                    if (!Take(placed, p, 1f))
                    {
                        return false;
                    }

                    stage.Objects.Add(Obj("plus", ("position", J(p))));
                    return true;
                }

            case "pushPad":
                {
                    var (p, dir, _) = path.At(random.Range(0.15f, 0.5f), random.Range(-0.3f, 0.3f));
                    if (!Take(placed, p, 1.2f))
                    {
                        return false;
                    }

                    stage.Objects.Add(Obj("pushPad", ("position", J(p)), ("arrow", J(dir * 2f)), ("f_power", N(MathF.Round(random.Range(3f, 5f), 1)))));
                    return true;
                }

            case "jumper":
                {
                    var (entry, _, _) = path.At(random.Range(0.2f, 0.4f), random.Sign() * random.Range(0.3f, 0.55f));
                    var (exit, _, _) = path.At(random.Range(0.65f, 0.85f), random.Range(-0.4f, 0.4f));
                    if (!Free(placed, entry, 1.2f) || !Free(placed, exit, 1.2f))
                    {
                        return false;
                    }

                    placed.Add((entry, 1.2f));
                    placed.Add((exit, 1.2f));
                    stage.Objects.Add(Obj("jumper", ("entry", J(entry)), ("entryRadius", N(0.7f)), ("exit", J(exit)), ("line", JsonSerializer.SerializeToElement(true, StageJson.Default.Boolean))));
                    return true;
                }

            case "mover":
                {
                    // A bar sliding across a leg, leaving room for the ball on the far side.
                    var t = path.FirstMidLeg(random);
                    var (c, dir, normal) = path.At(t, 0f);
                    var across = GreenOutline.Snap(w * random.Range(0.25f, 0.33f));
                    var reach = GreenOutline.Snap((w / 2f) - (across / 2f) - 0.15f);
                    if (reach <= 0.3f || !Take(placed, c, 1.2f))
                    {
                        return false;
                    }

                    var from = GreenOutline.Snap(c - (normal * reach));
                    var to = GreenOutline.Snap(c + (normal * reach));
                    stage.Objects.Add(Obj("mover",
                        ("shape", Box(from, new Vector2(across, 0.5f), Degrees(normal))),
                        ("from", J(from)), ("to", J(to)),
                        ("f_moveSpeed", N(MathF.Round(random.Range(0.6f, 1.1f), 2))),
                        ("f_moveDelay", N(MathF.Round(random.Range(1.2f, 1.8f), 2))),
                        ("bounciness", N(0.8f))));
                    _ = dir;
                    return true;
                }

            case "spinner":
                {
                    var t = family == "field" ? random.Range(0.35f, 0.65f) : path.FirstMidLeg(random);
                    var (c, _, _) = path.At(t, 0f);
                    // Across the leg it leaves gaps too narrow for the ball; along it, wide ones.
                    var length = GreenOutline.Snap(MathF.Min(4f, w - random.Range(1.1f, 1.5f)));
                    if (!Take(placed, c, MathF.Max(1.2f, (length / 2f) + 0.3f)))
                    {
                        return false;
                    }

                    c = GreenOutline.Snap(c);
                    stage.Objects.Add(Obj("spinner",
                        ("shape", Box(c, new Vector2(length, 0.45f), MathF.Round(random.Range(0f, 180f)))),
                        ("center", J(c)),
                        ("f_rotSpeed", N(MathF.Round(random.Range(25f, 45f)) * random.Sign())),
                        ("bounciness", N(0.8f))));
                    return true;
                }

            case "slope":
                {
                    // A stretch of one leg that tilts across it.
                    var t = path.MidLeg(random);
                    var (c, dir, normal) = path.At(t, 0f);
                    var along = GreenOutline.Snap(random.Range(2.5f, 4f));
                    c = GreenOutline.Snap(c);
                    stage.Objects.Add(Obj("slope",
                        ("shape", Box(c, new Vector2(along, w), Degrees(dir))),
                        ("fall", J(normal * random.Sign())),
                        ("f_strength", N(MathF.Round(random.Range(1.2f, 2.5f), 1)))));
                    return true;
                }

            case "water":
                {
                    // A pond along one side of a leg: the bold line skirts it, the safe one goes wide.
                    var t = path.MidLeg(random);
                    var side = random.Sign();
                    var across = GreenOutline.Snap(w * random.Range(0.3f, 0.42f));
                    var (mid, dir, normal) = path.At(t, 0f);
                    var c = mid + (normal * side * ((w / 2f) - (across / 2f) - 0.05f));
                    var along = GreenOutline.Snap(random.Range(2f, 3.5f));
                    if (!Take(placed, c, (along / 2f) + 0.8f))
                    {
                        return false;
                    }

                    c = GreenOutline.Snap(c);
                    stage.Objects.Add(Obj("water", ("shape", Box(c, new Vector2(along, across), Degrees(dir)))));
                    return true;
                }
        }

        return false;
    }

    private static bool Free(List<(Vector2 At, float Radius)> placed, Vector2 p, float r) => placed.All(q => Vector2.Distance(q.At, p) >= q.Radius + r);

    private static bool Take(List<(Vector2 At, float Radius)> placed, Vector2 p, float r)
    {
        if (!Free(placed, p, r))
        {
            return false;
        }

        placed.Add((p, r));
        return true;
    }

    private static float Degrees(Vector2 dir) => MathF.Round(MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI) + 0f;

    private static CourseObjectData Obj(string type, params (string Key, JsonElement Value)[] props)
    {
        var o = new CourseObjectData { Type = type };
        foreach (var (k, v) in props)
        {
            o.Properties[k] = v;
        }

        return o;
    }

    private static float[] P(Vector2 v) => [GreenOutline.Snap(v.X), GreenOutline.Snap(v.Y)];

    private static JsonElement J(Vector2 v) => JsonSerializer.SerializeToElement(P(v), StageJson.Default.SingleArray);

    private static JsonElement N(float v) => JsonSerializer.SerializeToElement(float.Parse(v.ToString("0.###", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), StageJson.Default.Single);

    private static JsonElement Circle(Vector2 c, float r) => JsonSerializer.SerializeToElement(new ShapeData { Circle = new CircleData { Center = P(c), Radius = r } }, ShapeJson.ShapeData);

    private static JsonElement Box(Vector2 c, Vector2 size, float angle) => JsonSerializer.SerializeToElement(
        new ShapeData { Box = new BoxData { Center = P(c), Size = [GreenOutline.Snap(size.X), GreenOutline.Snap(size.Y)], Angle = angle } }, ShapeJson.ShapeData);

    // Shapes inside course objects leave their absent kinds out, as the stage writer does.
    private static readonly StageJson ShapeJson = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    });

    /// <summary>Points along a route, by share of its length, and sideways across its legs.</summary>
    private sealed class RoutePath(IReadOnlyList<Vector2> route, float width)
    {
        private readonly float _length = Enumerable.Range(0, route.Count - 1).Sum(i => Vector2.Distance(route[i], route[i + 1]));

        public float Width { get; } = width;

        /// <summary>
        /// The point <paramref name="t"/> of the way along, moved <paramref name="side"/> (−1 to 1)
        /// of the half width to the left; with the leg's direction and its left normal.
        /// </summary>
        public (Vector2 At, Vector2 Dir, Vector2 Normal) At(float t, float side)
        {
            var left = t * _length;
            for (var i = 0; i + 1 < route.Count; i++)
            {
                var a = route[i];
                var b = route[i + 1];
                var len = Vector2.Distance(a, b);
                if (left <= len || i + 2 == route.Count)
                {
                    var dir = Vector2.Normalize(b - a);
                    var normal = new Vector2(-dir.Y, dir.X);
                    var on = a + (dir * MathF.Min(left, len));
                    return (GreenOutline.Snap(on + (normal * side * ((Width / 2f) - 0.9f))), dir, normal);
                }

                left -= len;
            }

            throw new InvalidOperationException("a route has at least two points");
        }

        /// <summary>
        /// <see cref="MidLeg(SeededRandom)"/> on the first leg when it is long enough. Moving parts
        /// go there: the first shot is timed from the start, whose gate opens within a few
        /// hundredths of a second of the same moment on any frames, while on uneven frames the gate
        /// after a roll opens up to a few tenths of a second earlier or later, so a later shot
        /// timed against a moving part seldom replays.
        /// </summary>
        public float FirstMidLeg(SeededRandom random) =>
            Vector2.Distance(route[0], route[1]) >= LongFirstLeg ? MidLeg(random, 0) : MidLeg(random);

        // A first leg shorter than this leaves no room for a moving part clear of the start.
        private const float LongFirstLeg = 6f;

        /// <summary>A share of the route that falls in the middle part of one of its legs, away from the corners.</summary>
        public float MidLeg(SeededRandom random) => MidLeg(random, random.Next(route.Count - 1));

        private float MidLeg(SeededRandom random, int leg)
        {
            var before = Enumerable.Range(0, leg).Sum(i => Vector2.Distance(route[i], route[i + 1]));
            var len = Vector2.Distance(route[leg], route[leg + 1]);
            var inset = MathF.Min(Width / 2f + 0.5f, len * 0.4f);
            return (before + inset + (random.NextFloat() * MathF.Max(0f, len - (2f * inset)))) / _length;
        }
    }
}
