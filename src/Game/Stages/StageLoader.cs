using System.Numerics;
using System.Text.Json;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Stages;

/// <summary>A stage file that cannot be used: names the file, the place in it and what is wrong.</summary>
public sealed class StageLoadException : Exception
{
    public StageLoadException(string file, string place, string problem, Exception? inner = null)
        : base($"Stage file '{file}', at {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    public string Place { get; }

    public string Problem { get; }
}

/// <summary>Reads and checks stage files. Stages play in the order of their file names.</summary>
public static class StageLoader
{
    public const string SolutionSuffix = ".solution.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The stages folder inside the assets folder.</summary>
    public static string StagesFolder => Path.Combine(Engine.CurrentOrNull?.AssetsRoot ?? Engine.DefaultAssetsRoot, "Stages");

    /// <summary>Every stage file of the folder, in play order (solutions excluded).</summary>
    public static IReadOnlyList<string> StageFiles(string? folder = null)
    {
        folder ??= StagesFolder;
        if (!Directory.Exists(folder))
        {
            throw new StageLoadException(folder, "the folder", "the stages folder does not exist");
        }

        return [.. Directory.GetFiles(folder, "*.json")
            .Where(f => !f.EndsWith(SolutionSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
    }

    public static StageData LoadFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses and checks one stage; <paramref name="fileName"/> only names it in errors.</summary>
    public static StageData Parse(string json, string fileName)
    {
        StageData? data;
        try
        {
            data = JsonSerializer.Deserialize<StageData>(json, Options);
        }
        catch (JsonException ex)
        {
            var place = $"line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" + (ex.Path is null ? "" : $" ({ex.Path})");
            throw new StageLoadException(fileName, place, FirstSentence(ex.Message), ex);
        }

        if (data is null)
        {
            throw new StageLoadException(fileName, "the top", "the file holds no stage object");
        }

        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>The recorded solution beside a stage file, or null when there is none.</summary>
    public static StageSolution? LoadSolution(string stagePath)
    {
        var path = Path.ChangeExtension(stagePath, null) + SolutionSuffix;
        if (!File.Exists(path))
        {
            return null;
        }

        var name = Path.GetFileName(path);
        StageSolution? solution;
        try
        {
            solution = JsonSerializer.Deserialize<StageSolution>(File.ReadAllText(path), Options);
        }
        catch (JsonException ex)
        {
            throw new StageLoadException(name, $"line {(ex.LineNumber ?? 0) + 1} ({ex.Path})", FirstSentence(ex.Message), ex);
        }

        if (solution is null)
        {
            throw new StageLoadException(name, "the top", "the file holds no solution object");
        }

        for (var i = 0; i < solution.Shots.Count; i++)
        {
            if (solution.Shots[i].Pull.Length != 2)
            {
                throw new StageLoadException(name, $"$.shots[{i}].pull", "a pull is two numbers [x, y]");
            }
        }

        return solution;
    }

    public static Vector2 ToVector(float[] p) => new(p[0], p[1]);

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class Checker(string file)
    {
        public void Check(StageData d)
        {
            if (d.TurnCount < 1)
            {
                Fail("$.turnCount", $"the turn count must be at least 1 (found {d.TurnCount})");
            }

            Point(d.Start, "$.start");
            if (d.CameraStart is not null)
            {
                Point(d.CameraStart, "$.cameraStart");
            }

            Point(d.Camera.LeftBottom, "$.camera.leftBottom");
            Point(d.Camera.RightTop, "$.camera.rightTop");
            if (d.Camera.LeftBottom[0] > d.Camera.RightTop[0] || d.Camera.LeftBottom[1] > d.Camera.RightTop[1])
            {
                Fail("$.camera", "leftBottom must lie below and left of rightTop");
            }

            Point(d.Hole.Position, "$.hole.position");
            if (d.Hole.Radius <= 0)
            {
                Fail("$.hole.radius", "the hole's radius must be positive");
            }

            if (d.Hole.BallAroundDuration is < 0)
            {
                Fail("$.hole.f_ballAroundDuration", "the sink delay cannot be negative");
            }

            for (var i = 0; i < d.Turf.Count; i++)
            {
                Shape(d.Turf[i], $"$.turf[{i}]");
            }

            for (var i = 0; i < d.Walls.Count; i++)
            {
                var w = d.Walls[i];
                Shape(w, $"$.walls[{i}]");
                if (w.Bounciness is < 0 or > 1)
                {
                    Fail($"$.walls[{i}].bounciness", $"bounciness must be from 0 to 1 (found {w.Bounciness})");
                }
            }

            for (var i = 0; i < d.Bunkers.Count; i++)
            {
                Shape(d.Bunkers[i], $"$.bunkers[{i}]");
                if (d.Bunkers[i].Polyline is not null)
                {
                    Fail($"$.bunkers[{i}]", "a bunker is an area: use a polygon, box or circle");
                }
            }

            for (var i = 0; i < d.Objects.Count; i++)
            {
                if (string.IsNullOrWhiteSpace(d.Objects[i].Type))
                {
                    Fail($"$.objects[{i}].type", "every course object needs a type");
                }
            }
        }

        private void Shape(ShapeData s, string at)
        {
            var kinds = (s.Polygon is null ? 0 : 1) + (s.Polyline is null ? 0 : 1) + (s.Box is null ? 0 : 1) + (s.Circle is null ? 0 : 1);
            if (kinds != 1)
            {
                Fail(at, $"a shape needs exactly one of polygon, polyline, box or circle (found {kinds})");
            }

            if (s.Polygon is not null)
            {
                Points(s.Polygon, 3, $"{at}.polygon");
                Outline(s.Polygon, $"{at}.polygon");
            }

            if (s.Polyline is not null)
            {
                Points(s.Polyline, 2, $"{at}.polyline");
            }

            if (s.Box is not null)
            {
                Point(s.Box.Center, $"{at}.box.center");
                Point(s.Box.Size, $"{at}.box.size");
                if (s.Box.Size[0] <= 0 || s.Box.Size[1] <= 0)
                {
                    Fail($"{at}.box.size", "a box's width and height must be positive");
                }
            }

            if (s.Circle is not null)
            {
                Point(s.Circle.Center, $"{at}.circle.center");
                if (s.Circle.Radius <= 0)
                {
                    Fail($"{at}.circle.radius", "a circle's radius must be positive");
                }
            }
        }

        /// <summary>A filled outline must enclose some area and must not cross itself.</summary>
        private void Outline(List<float[]> points, string at)
        {
            var n = points.Count;
            var area = 0f;
            for (var i = 0; i < n; i++)
            {
                var a = ToVector(points[i]);
                var b = ToVector(points[(i + 1) % n]);
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            if (MathF.Abs(area) < 1e-4f)
            {
                Fail(at, "the outline encloses no area");
            }

            for (var i = 0; i < n; i++)
            {
                for (var j = i + 2; j < n; j++)
                {
                    // Neighbouring edges share a corner; the last edge neighbours the first.
                    if (i == 0 && j == n - 1)
                    {
                        continue;
                    }

                    if (SegmentsCross(ToVector(points[i]), ToVector(points[(i + 1) % n]), ToVector(points[j]), ToVector(points[(j + 1) % n])))
                    {
                        Fail(at, $"the outline crosses itself (edge {i} meets edge {j})");
                    }
                }
            }
        }

        private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            static float Cross(Vector2 o, Vector2 p, Vector2 q) => ((p.X - o.X) * (q.Y - o.Y)) - ((p.Y - o.Y) * (q.X - o.X));
            var d1 = Cross(c, d, a);
            var d2 = Cross(c, d, b);
            var d3 = Cross(a, b, c);
            var d4 = Cross(a, b, d);
            return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
        }

        private void Points(List<float[]> points, int min, string at)
        {
            if (points.Count < min)
            {
                Fail(at, $"needs at least {min} points (found {points.Count})");
            }

            for (var i = 0; i < points.Count; i++)
            {
                Point(points[i], $"{at}[{i}]");
            }
        }

        private void Point(float[]? p, string at)
        {
            if (p is null || p.Length != 2)
            {
                Fail(at, "a point is two numbers [x, y]");
            }
            else if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                Fail(at, "a point's numbers must be finite");
            }
        }

        private void Fail(string place, string problem) => throw new StageLoadException(file, place, problem);
    }
}
