/*
 * Turns a stage's JSON text into StageData that play code can use without testing it again, and
 * reports a broken stage by file, place and problem. StageFiles lists a folder's stages after
 * following links to confirm that each one is a regular file inside it; LoadFile and Parse then
 * read one stage. Parse deserializes with the strict StageJson options, then hands the result to a
 * fresh Checker, whose first failed test throws. LoadSolution reads the recorded shots kept beside
 * a stage. Static state is limited to constants, and the Checker's running point count lasts for
 * one stage.
 */
using System.Numerics;
using System.Text.Json;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Stages;

/// <summary>A stage file that cannot be used: names the file, the place in it and what is wrong.</summary>
public sealed class StageLoadException : Exception
{
    /// <summary>
    /// Builds one readable line from the three parts, such as "Stage file '03.json', at $.par:
    /// ...", while the properties keep the parts separate for callers that lay them out
    /// differently. The inner exception is the JSON or link error that led here, and is null when a
    /// check of this code failed.
    /// </summary>
    public StageLoadException(string file, string place, string problem, Exception? inner = null)
        : base($"Stage file '{file}', at {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    /// <summary>
    /// Usually the bare file name; when the stages folder itself is missing it holds that folder's
    /// full path.
    /// </summary>
    public string File { get; }

    /// <summary>
    /// A JSON path such as $.walls[3].bounciness for a failed check, a line number for a parse
    /// error, or plain words such as "the file" when the content was not reached.
    /// </summary>
    public string Place { get; }

    public string Problem { get; }
}

/// <summary>Reads and checks stage files. Stages play in the order of their file names.</summary>
public static class StageLoader
{
    /// <summary>
    /// Shared by StageFiles, which leaves these files out, and LoadSolution, which builds a name
    /// with it. It ends in .json, so solutions match the stage search pattern and have to be
    /// filtered out.
    /// </summary>
    public const string SolutionSuffix = ".solution.json";

    /// <summary>The stages folder inside the assets folder.</summary>
    public static string StagesFolder => Path.Combine(Engine.CurrentOrNull?.AssetsRoot ?? Engine.DefaultAssetsRoot, "Stages");

    /// <summary>The most walls (and of turf, bunkers and objects each) one stage may have.</summary>
    public const int MaxShapes = 2000;

    /// <summary>The most outline points one stage may have, over all its shapes.</summary>
    public const int MaxPoints = 4000;

    /// <summary>How far from the origin any coordinate, size or radius may reach, in world units.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>
    /// Inclusive. It bounds par as well, since par may not exceed the turn count.
    /// </summary>
    public const int MaxTurnCount = 1000;

    /// <summary>
    /// Every stage file of the folder, in play order (solutions excluded). Each must be a regular
    /// file inside the folder: a folder or other thing named like a stage, or a link that leads out
    /// of the folder, is a load error rather than skipped, so a stage cannot silently go missing.
    /// </summary>
    public static IReadOnlyList<string> StageFiles(string? folder = null)
    {
        folder = Path.GetFullPath(folder ?? StagesFolder);
        if (!Directory.Exists(folder))
        {
            throw new StageLoadException(folder, "the folder", "the stages folder does not exist");
        }

        // Entries rather than files are listed, so a folder named like a stage reaches the check
        // below and is reported. The ordinal sort compares characters, not numbers: "10.json"
        // comes before "2.json", so numbered names need leading zeros to play in numeric order.
        var files = Directory.GetFileSystemEntries(folder, "*.json")
            .Where(f => !f.EndsWith(SolutionSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Resolved once, because the prefix test in CheckIsStageFile compares real paths on both
        // sides; a stages folder that is itself reached through a link would otherwise make its
        // own files look outside it.
        var realFolder = RealPath(folder);
        foreach (var file in files)
        {
            CheckIsStageFile(file, realFolder);
        }

        return files;
    }

    /// <summary>
    /// Throws unless <paramref name="path"/> is a regular file inside <paramref name="folder"/>
    /// (links followed): the same test the stages folder gets, for other folders of stage files.
    /// </summary>
    public static void CheckStageFileEntry(string path, string folder) => CheckIsStageFile(path, RealPath(Path.GetFullPath(folder)));

    private static void CheckIsStageFile(string path, string realFolder)
    {
        var name = Path.GetFileName(path);
        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        string target;
        try
        {
            // An ordinary entry stands for itself; a link is followed through the whole chain to
            // its last target. A chain that cannot be followed, such as a loop, raises an
            // IOException, which becomes a load error naming the stage.
            target = entry.LinkTarget is null ? path : entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException ex)
        {
            throw new StageLoadException(name, "the file", $"its link cannot be followed ({ex.Message})", ex);
        }

        // Tested before File.Exists, which is also false for a folder and would give the
        // misleading "link to nothing" message.
        if (Directory.Exists(target))
        {
            throw new StageLoadException(name, "the file", "this is a folder, not a stage file");
        }

        if (!File.Exists(target))
        {
            throw new StageLoadException(name, "the file", "it is a link to nothing");
        }

        var realTarget = RealPath(target);
        // The trailing separator keeps a sibling with the same beginning out:
        // "/a/StagesOld/1.json" starts with "/a/Stages" but not with "/a/Stages/". A root folder
        // already ends in one and must not get a second.
        var within = realFolder.EndsWith(Path.DirectorySeparatorChar) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        if (!realTarget.StartsWith(within, StringComparison.Ordinal))
        {
            throw new StageLoadException(name, "the file", $"it leads out of the stages folder (to {realTarget})");
        }
    }

    // The path with every linked folder on the way followed.
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        // Rebuilds the path from the root one part at a time, so links in the middle are seen as
        // well as one at the end. If /a/link leads to /x/y, then /a/link/b becomes /x/y/b.
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } resolved)
            {
                // The target's own path may pass through linked folders, so it is resolved from
                // its root too before the remaining parts are added.
                current = RealPath(resolved.FullName);
            }
        }

        return current;
    }

    /// <summary>
    /// Errors in the content carry only the file's name, not its folder. Failures to read the file
    /// come out as the usual I/O exceptions, not as StageLoadException.
    /// </summary>
    public static StageData LoadFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses and checks one stage; <paramref name="fileName"/> only names it in errors.</summary>
    public static StageData Parse(string json, string fileName)
    {
        StageData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, StageJson.Default.StageData);
        }
        catch (JsonException ex)
        {
            var place = $"line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" + (ex.Path is null ? "" : $" ({ex.Path})");
            throw new StageLoadException(fileName, place, FirstSentence(ex.Message), ex);
        }

        // A file holding just the JSON word null parses without an error and gives null here.
        if (data is null)
        {
            throw new StageLoadException(fileName, "the top", "the file holds no stage object");
        }

        // A new Checker for each stage, because it adds up outline points as it goes; a reused one
        // would charge this stage for the last one's points.
        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>The recorded solution beside a stage file, or null when there is none.</summary>
    public static StageSolution? LoadSolution(string stagePath)
    {
        // Drops the last extension and adds the suffix: "03.json" becomes "03.solution.json" in
        // the same folder.
        var path = Path.ChangeExtension(stagePath, null) + SolutionSuffix;
        if (!File.Exists(path))
        {
            return null;
        }

        var name = Path.GetFileName(path);
        StageSolution? solution;
        try
        {
            solution = JsonSerializer.Deserialize(File.ReadAllText(path), StageJson.Default.StageSolution);
        }
        catch (JsonException ex)
        {
            throw new StageLoadException(name, $"line {(ex.LineNumber ?? 0) + 1} ({ex.Path})", FirstSentence(ex.Message), ex);
        }

        if (solution is null)
        {
            throw new StageLoadException(name, "the top", "the file holds no solution object");
        }

        // ToVector and similar code index both numbers of a pull, so the length is settled here.
        // The place uses the same JSON path style as the stage checks.
        for (var i = 0; i < solution.Shots.Count; i++)
        {
            if (solution.Shots[i].Pull.Length != 2)
            {
                throw new StageLoadException(name, $"$.shots[{i}].pull", "a pull is two numbers [x, y]");
            }
        }

        return solution;
    }

    /// <summary>
    /// Needs at least two items and does not test for them; in the Checker, Points has run before
    /// any outline gets here.
    /// </summary>
    public static Vector2 ToVector(float[] p) => new(p[0], p[1]);

    /// <summary>The first pair of edges of a closed outline that cross (lowest edge numbers first), or null.</summary>
    public static (int First, int Second)? FindCrossing(List<float[]> points) => Checker.FindCrossing(points);

    private static string FirstSentence(string message)
    {
        // The serializer appends ". Path: ... | LineNumber: ..." to its message. The caller
        // already reports the place, so that tail is cut; a message without it is returned whole.
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class Checker(string file)
    {
        // What the camera can show beyond the bounds of its centre: half the view each way.
        private const float ViewHalfHeight = Scenes.PlayfieldBuilder.CameraSize;
        /// <summary>
        /// 540 / 960 makes the half width 0.5625 of the half height.
        /// </summary>
        private const float ViewHalfWidth = Scenes.PlayfieldBuilder.CameraSize * 540f / 960f;

        /// <summary>
        /// Outline points counted so far over turf, walls and bunkers together; boxes and circles
        /// add nothing.
        /// </summary>
        private int _points;

        /// <summary>
        /// The order matters: Fail throws, so each test may rely on those above it. Nulls go first,
        /// then the points, whose lengths must be known before the camera and view tests index
        /// them, and list sizes come before the loops over their items.
        /// </summary>
        public void Check(StageData d)
        {
            // A section written as null (or an item of a list as null) would otherwise crash later.
            NotNull(d.Name, "$.name");
            NotNull(d.Camera, "$.camera");
            NotNull(d.Hole, "$.hole");
            NotNull(d.Turf, "$.turf");
            NotNull(d.Walls, "$.walls");
            NotNull(d.Bunkers, "$.bunkers");
            NotNull(d.Objects, "$.objects");

            if (d.TurnCount is < 1 or > MaxTurnCount)
            {
                Fail("$.turnCount", $"the turn count must be from 1 to {MaxTurnCount} (found {d.TurnCount})");
            }

            // Runs after the turn count test, so the range in the message is a real one. A par
            // left out is skipped, and ParShots then gives the turn count.
            if (d.Par is { } par && (par < 1 || par > d.TurnCount))
            {
                Fail("$.par", $"par must be from 1 to the turn count {d.TurnCount} (found {par})");
            }

            // The range is written as a negated "is good" test so that a NaN, which fails every
            // comparison, is refused too. [0.4, 0.7] passes; [0.7, 0.4] does not.
            if (d.NoiseClear is { } bar && (bar.Length != 2 || !(bar[0] >= 0f && bar[0] <= bar[1] && bar[1] <= 1f)))
            {
                Fail("$.noiseClear", "the noise clear bar must be [lowest, highest] with 0 <= lowest <= highest <= 1");
            }

            Point(d.Start, "$.start");
            if (d.CameraStart is not null)
            {
                Point(d.CameraStart, "$.cameraStart");
            }

            Point(d.Camera.LeftBottom, "$.camera.leftBottom");
            Point(d.Camera.RightTop, "$.camera.rightTop");
            // Equal corners are allowed: they hold the camera centre to a single value on that
            // axis.
            if (d.Camera.LeftBottom[0] > d.Camera.RightTop[0] || d.Camera.LeftBottom[1] > d.Camera.RightTop[1])
            {
                Fail("$.camera", "leftBottom must lie below and left of rightTop");
            }

            Point(d.Hole.Position, "$.hole.position");
            Radius(d.Hole.Radius, "$.hole.radius", "the hole's radius");
            // A duration left out is null, matches neither range and passes.
            if (d.Hole.BallAroundDuration is < 0 or > 60)
            {
                Fail("$.hole.f_ballAroundDuration", $"the sink delay must be from 0 to 60 seconds (found {d.Hole.BallAroundDuration})");
            }

            InView(d, d.Start, "$.start", "the ball's start");
            InView(d, d.Hole.Position, "$.hole.position", "the hole");

            Count(d.Turf.Count, "$.turf");
            Count(d.Walls.Count, "$.walls");
            Count(d.Bunkers.Count, "$.bunkers");
            Count(d.Objects.Count, "$.objects");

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

                if (w.Friction is < 0 or > 1)
                {
                    Fail($"$.walls[{i}].friction", $"friction must be from 0 to 1 (found {w.Friction})");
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
                NotNull(d.Objects[i], $"$.objects[{i}]");
                if (string.IsNullOrWhiteSpace(d.Objects[i].Type))
                {
                    Fail($"$.objects[{i}].type", "every course object needs a type");
                }
            }
        }

        /// <summary>
        /// The attribute tells the compiler that the value is not null once this returns, which
        /// holds only because Fail never returns. Shape relies on it to use its nullable argument
        /// afterwards.
        /// </summary>
        private void NotNull([System.Diagnostics.CodeAnalysis.NotNull] object? value, string at)
        {
            if (value is null)
            {
                Fail(at, "must be given, not null");
            }
        }

        private void Count(int count, string at)
        {
            if (count > MaxShapes)
            {
                Fail(at, $"at most {MaxShapes} are allowed (found {count})");
            }
        }

        private void Radius(float radius, string at, string what)
        {
            // Written as !(radius > 0) rather than radius <= 0, so that NaN is refused as well.
            if (!(radius > 0) || radius > MaxCoordinate)
            {
                Fail(at, $"{what} must be above 0 and at most {MaxCoordinate} (found {radius})");
            }
        }

        private void InView(StageData d, float[] p, string at, string what)
        {
            var lb = d.Camera.LeftBottom;
            var rt = d.Camera.RightTop;
            // The camera centre stays within the bounds, so the furthest visible point lies half a
            // view beyond them. A point exactly on that edge passes.
            if (p[0] < lb[0] - ViewHalfWidth || p[0] > rt[0] + ViewHalfWidth || p[1] < lb[1] - ViewHalfHeight || p[1] > rt[1] + ViewHalfHeight)
            {
                Fail(at, $"{what} at [{p[0]}, {p[1]}] lies outside what the camera can show within its bounds");
            }
        }

        private void Shape(ShapeData? s, string at)
        {
            NotNull(s, at);
            // Counts the kinds given, so that both an empty shape (0) and an ambiguous one (2 or
            // more) fail. After this, just one of the branches below runs.
            var kinds = (s.Polygon is null ? 0 : 1) + (s.Polyline is null ? 0 : 1) + (s.Box is null ? 0 : 1) + (s.Circle is null ? 0 : 1);
            if (kinds != 1)
            {
                Fail(at, $"a shape needs exactly one of polygon, polyline, box or circle (found {kinds})");
            }

            if (s.Polygon is not null)
            {
                // Points must come before Outline, which reads both coordinates of each point
                // without testing them.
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
                // Point has limited how large the size may be, but it accepts zero and negative
                // numbers.
                if (s.Box.Size[0] <= 0 || s.Box.Size[1] <= 0)
                {
                    Fail($"{at}.box.size", "a box's width and height must be positive");
                }

                if (!float.IsFinite(s.Box.Angle))
                {
                    Fail($"{at}.box.angle", "the angle must be a finite number");
                }
            }

            if (s.Circle is not null)
            {
                Point(s.Circle.Center, $"{at}.circle.center");
                Radius(s.Circle.Radius, $"{at}.circle.radius", "a circle's radius");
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
                // The shoelace sum gives twice the signed area, with the sign set by the winding
                // direction. The unit square [0,0], [1,0], [1,1], [0,1] adds 0 + 1 + 1 + 0 = 2.
                // Either winding is accepted, hence the Abs below, and the limit of 1e-4 means
                // 0.00005 square units.
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            if (MathF.Abs(area) < 1e-4f)
            {
                Fail(at, "the outline encloses no area");
            }

            // The pattern matches only when a pair was found; null skips the block.
            if (FindCrossing(points) is var (first, second))
            {
                Fail(at, $"the outline crosses itself (edge {first} meets edge {second})");
            }
        }

        /// <summary>
        /// The first pair of edges (by the lower edge number, then the higher) that cross, or null.
        /// A sweep along x: edges sorted by their left end, each tested only against the edges whose
        /// x range is still open, so an outline of thousands of points costs milliseconds, not seconds.
        /// </summary>
        internal static (int First, int Second)? FindCrossing(List<float[]> points)
        {
            var n = points.Count;
            var minX = new float[n];
            var maxX = new float[n];
            var minY = new float[n];
            var maxY = new float[n];
            var order = new int[n];
            for (var i = 0; i < n; i++)
            {
                // Edge i runs from point i to the next one, and the last edge returns to point 0.
                // Its bounding box is stored for the cheap tests in the sweep.
                var a = points[i];
                var b = points[(i + 1) % n];
                (minX[i], maxX[i]) = a[0] <= b[0] ? (a[0], b[0]) : (b[0], a[0]);
                (minY[i], maxY[i]) = a[1] <= b[1] ? (a[1], b[1]) : (b[1], a[1]);
                order[i] = i;
            }

            // Ties may come out in any order without changing the answer, since the lowest pair is
            // picked by comparison below and not by which is found first.
            Array.Sort(order, (p, q) => minX[p].CompareTo(minX[q]));
            (int, int)? best = null;
            var open = new List<int>();
            foreach (var e in order)
            {
                // Edges arrive by rising left end, so one that ended before this edge starts
                // cannot meet a later one either. What stays open overlaps this edge in x, which
                // is why only y is compared below.
                open.RemoveAll(o => maxX[o] < minX[e]);
                foreach (var o in open)
                {
                    if (maxY[o] < minY[e] || maxY[e] < minY[o] || Neighbours(e, o, n))
                    {
                        continue;
                    }

                    // Put lower number first, so pairs compare the same way whichever edge the
                    // sweep met first. After (2, 7) is found, (1, 9) replaces it while (2, 8) is
                    // passed over without the costlier crossing test.
                    var (i, j) = e < o ? (e, o) : (o, e);
                    if ((best is null || (i, j).CompareTo(best.Value) < 0)
                        && SegmentsCross(ToVector(points[i]), ToVector(points[(i + 1) % n]), ToVector(points[j]), ToVector(points[(j + 1) % n])))
                    {
                        best = (i, j);
                    }
                }

                open.Add(e);
            }

            return best;
        }

        // Neighbouring edges share a corner; the last edge neighbours the first.
        private static bool Neighbours(int a, int b, int n)
        {
            // With five edges, 0 and 4 differ by n - 1 = 4 and meet at point 0. In a triangle each
            // pair is neighbouring, so it never reports a crossing.
            var d = Math.Abs(a - b);
            return d <= 1 || d == n - 1;
        }

        private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            // Positive when q lies to the left of the line from o to p, negative to the right,
            // zero on it.
            static float Cross(Vector2 o, Vector2 p, Vector2 q) => ((p.X - o.X) * (q.Y - o.Y)) - ((p.Y - o.Y) * (q.X - o.X));
            var d1 = Cross(c, d, a);
            var d2 = Cross(c, d, b);
            var d3 = Cross(a, b, c);
            var d4 = Cross(a, b, d);
            // Each segment must have its ends strictly on opposite sides of the other. For
            // (0,0)-(2,2) and (0,2)-(2,0) the values are -4, 4, 4, -4, so they cross. A zero, from
            // touching or lying along the same line, does not count as a crossing.
            return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
        }

        private void Points(List<float[]> points, int min, string at)
        {
            if (points.Count < min)
            {
                Fail(at, $"needs at least {min} points (found {points.Count})");
            }

            // Added before the points are looked at, so an oversized list is refused without
            // walking it. With 2500 points in the turf, a wall outline that brings the total to
            // 4001 is the one reported.
            _points += points.Count;
            if (_points > MaxPoints)
            {
                Fail(at, $"the stage has more than {MaxPoints} outline points in all");
            }

            for (var i = 0; i < points.Count; i++)
            {
                Point(points[i], $"{at}[{i}]");
            }
        }

        private void Point(float[]? p, string at)
        {
            // Length is tested before indexing. Finiteness has its own test because a NaN would
            // pass the range test: comparing it with the limit is false. Exactly 1000 units is
            // accepted.
            if (p is null || p.Length != 2)
            {
                Fail(at, "a point is two numbers [x, y]");
            }
            else if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                Fail(at, "a point's numbers must be finite");
            }
            else if (MathF.Abs(p[0]) > MaxCoordinate || MathF.Abs(p[1]) > MaxCoordinate)
            {
                Fail(at, $"[{p[0]}, {p[1]}] is beyond {MaxCoordinate} units from the origin");
            }
        }

        /// <summary>
        /// The attribute lets the compiler treat code after a call as unreachable, which the null
        /// checks above depend on; this must keep throwing on every call.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string place, string problem) => throw new StageLoadException(file, place, problem);
    }
}
