/*
 * Lays one changed section over a small valid stage, parses the result and checks that the
 * StageLoadException names the file, the JSON path and the problem. Stage does the overlay and
 * Ring writes outlines large enough to reach the point limit. Two further tests go past parsing:
 * one compares StageLoader.FindCrossing with a plain search of edge pairs, the other gives
 * StageRegistry.LoadTemplates a temporary folder whose second entry is a directory or a link.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

public sealed class StageFileFaultTests
{
    /// <summary>
    /// Must itself load without error, or a fixture could fail for a reason other than the one its
    /// row names.
    /// </summary>
    private const string Base = """{ "turnCount": 3, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] } }""";

    /// <summary>
    /// Each row holds the change, the exact path expected and a fragment of the problem text.
    /// Outline points are counted across the whole turf list: 3000 points pass in the first
    /// polygon, then 1001 more make 4001, so the fault lands on the second.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFixtures => new()
    {
        // Sections written as null.
        { """{ "camera": null }""", "$.camera", "not null" },
        { """{ "hole": null }""", "$.hole", "not null" },
        { """{ "walls": null }""", "$.walls", "not null" },
        { """{ "turf": null }""", "$.turf", "not null" },
        { """{ "walls": [null] }""", "$.walls[0]", "not null" },
        { """{ "objects": [null] }""", "$.objects[0]", "not null" },
        { """{ "start": null }""", "$.start", "two numbers" },

        // Start or hole where the camera can never look.
        { """{ "start": [0, -40] }""", "$.start", "outside what the camera can show" },
        { """{ "hole": { "position": [20, 0] } }""", "$.hole.position", "outside what the camera can show" },

        // Values beyond any sane stage.
        { """{ "walls": [ { "polyline": [[0, 0], [1000.5, 0]] } ] }""", "$.walls[0].polyline[1]", "beyond 1000" },
        { """{ "hole": { "position": [0, 5], "radius": 1500 } }""", "$.hole.radius", "at most 1000" },
        { """{ "hole": { "position": [0, 5], "radius": 0 } }""", "$.hole.radius", "above 0" },
        { """{ "bunkers": [ { "circle": { "center": [0, 0], "radius": 1e9 } } ] }""", "$.bunkers[0].circle.radius", "at most 1000" },
        { """{ "turnCount": 100000 }""", "$.turnCount", "from 1 to 1000" },
        { """{ "walls": [ { "polyline": [[0, 0], [1, 0]], "friction": 5 } ] }""", "$.walls[0].friction", "from 0 to 1" },
        { """{ "hole": { "position": [0, 5], "f_ballAroundDuration": 1e6 } }""", "$.hole.f_ballAroundDuration", "0 to 60" },

        // Counts beyond the limits.
        { $$"""{ "walls": [{{string.Join(", ", Enumerable.Repeat("""{ "box": { "center": [0, 0], "size": [1, 1] } }""", 2001))}}] }""", "$.walls", "at most 2000" },
        { $$"""{ "turf": [ { "polygon": {{Ring(4001, 0)}} } ] }""", "$.turf[0].polygon", "more than 4000" },
        { $$"""{ "turf": [ { "polygon": {{Ring(3000, 0)}} }, { "polygon": {{Ring(1001, 0)}} } ] }""", "$.turf[1].polygon", "more than 4000" },

        // The largest allowed outline, crossing itself near its end.
        { $$"""{ "turf": [ { "polygon": {{Ring(4000, 3990)}} } ] }""", "$.turf[0].polygon", "crosses itself" },
    };

    [Theory]
    [MemberData(nameof(BrokenFixtures))]
    public void ABrokenStageFailsNamingTheFileAndTheJsonPath(string change, string place, string problem)
    {
        // Parse receives text, so the name is only a label that has to come back in the exception.
        var e = Assert.Throws<StageLoadException>(() => StageLoader.Parse(Stage(change), "stage07.json"));
        Assert.Equal("stage07.json", e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The accepted side of the count limits: 4000 outline points and 2000 walls load, while the
    /// fixtures fail at 4001 and 2001.
    /// </summary>
    [Fact]
    public void TheLargestAllowedStageLoads()
    {
        var walls = string.Join(", ", Enumerable.Repeat("""{ "box": { "center": [0, 0], "size": [1, 1] } }""", 2000));
        var data = StageLoader.Parse(Stage($$"""{ "turf": [ { "polygon": {{Ring(4000, 0)}} } ], "walls": [{{walls}}] }"""), "big.json");
        Assert.Equal(4000, data.Turf[0].Polygon!.Count);
        Assert.Equal(2000, data.Walls.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheSweepFindsTheSameFirstCrossingAsEveryPairWould(int seed)
    {
        // A fixed seed makes a failing polygon come back on the next run.
        var random = new Random(seed);
        for (var round = 0; round < 200; round++)
        {
            // Gives 4 to 13 points on whole coordinates from -6 to 6. The small grid makes
            // touching, collinear and repeated points likely, and whole numbers this small keep
            // the float arithmetic exact.
            var points = Enumerable.Range(0, random.Next(4, 14))
                .Select(_ => new[] { (float)random.Next(-6, 7), (float)random.Next(-6, 7) })
                .ToList();
            Assert.Equal(FirstCrossingOfAllPairs(points), StageLoader.FindCrossing(points));
        }
    }

    /// <summary>
    /// Edge i runs from point i to the next, wrapping at the end. The answer is the crossing pair
    /// with the lowest i, then the lowest j, so FindCrossing must agree on which pair comes first
    /// and not just on whether one exists.
    /// </summary>
    private static (int, int)? FirstCrossingOfAllPairs(List<float[]> p)
    {
        var n = p.Count;
        for (var i = 0; i < n; i++)
        {
            // Starts two on because edge i + 1 shares an endpoint with edge i.
            for (var j = i + 2; j < n; j++)
            {
                // The first and last edges meet at point 0, so they are neighbours too. With four
                // points only (0, 2) and (1, 3) remain.
                if (i == 0 && j == n - 1)
                {
                    continue;
                }

                if (Crosses(p[i], p[(i + 1) % n], p[j], p[(j + 1) % n]))
                {
                    return (i, j);
                }
            }
        }

        return null;

        // Positive when b lies left of the line from o to a, negative when right, zero when on it:
        // (0,0), (2,0), (1,1) gives 2.
        static float Side(float[] o, float[] a, float[] b) => ((a[0] - o[0]) * (b[1] - o[1])) - ((a[1] - o[1]) * (b[0] - o[0]));
        // Each segment's ends must lie strictly on opposite sides of the other. A touch or an
        // overlap along one line gives a zero product and does not count.
        static bool Crosses(float[] a, float[] b, float[] c, float[] d) =>
            Math.Sign(Side(c, d, a)) * Math.Sign(Side(c, d, b)) < 0 && Math.Sign(Side(a, b, c)) * Math.Sign(Side(a, b, d)) < 0;
    }

    [Theory]
    [InlineData("folder", "this is a folder")]
    [InlineData("link out", "leads out of the stages folder")]
    [InlineData("dangling link", "a link to nothing")]
    [InlineData("link inside", null)]
    public void AStageEntryMustBeARegularFileInsideTheFolder(string kind, string? problem)
    {
        // The extra level leaves room for a file outside Stages that the final delete still
        // removes.
        var root = Path.Combine(Path.GetTempPath(), "pocketputt-stage-files", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "Stages");
        Directory.CreateDirectory(folder);
        try
        {
            // A valid neighbour, so the fault can come only from stage03.json.
            File.Copy(ShippedStages.Files[0], Path.Combine(folder, "stage00.json"));
            var entry = Path.Combine(folder, "stage03.json");
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(entry);
                    break;
                case "link out":
                    File.Copy(ShippedStages.Files[0], Path.Combine(root, "elsewhere.json"));
                    File.CreateSymbolicLink(entry, Path.Combine(root, "elsewhere.json"));
                    break;
                case "dangling link":
                    File.CreateSymbolicLink(entry, Path.Combine(folder, "missing.json"));
                    break;
                default:
                    // A relative target is resolved from the link's own folder, so this stays
                    // inside Stages.
                    File.CreateSymbolicLink(entry, "stage00.json");
                    break;
            }

            if (problem is null)
            {
                // The link counts as a stage of its own beside the file it points to.
                Assert.Equal(2, StageRegistry.LoadTemplates(folder).Length);
                return;
            }

            var e = Assert.Throws<StageLoadException>(() => StageRegistry.LoadTemplates(folder));
            Assert.Equal("stage03.json", e.File);
            Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Replaces whole top-level keys without merging inside them, so a change to the hole must
    /// repeat its position if it is to keep one.
    /// </summary>
    private static string Stage(string change)
    {
        var stage = JsonNode.Parse(Base)!.AsObject();
        foreach (var (key, value) in JsonNode.Parse(change)!.AsObject())
        {
            // A node can have only one parent, so it is cloned before it joins the other tree. A
            // JSON null arrives as a C# null and is written back as an explicit null, not dropped.
            stage[key] = value?.DeepClone();
        }

        return stage.ToJsonString();
    }

    /// <summary>
    /// A ring of <paramref name="count"/> points, radius 5; from point <paramref name="foldAt"/> on
    /// (when above 0) the points jump across the ring so that the outline crosses itself there.
    /// </summary>
    private static string Ring(int count, int foldAt)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < count; i++)
        {
            var angle = 2 * Math.PI * i / count;
            if (foldAt > 0 && i >= foldAt)
            {
                // Half a turn moves the point to the opposite side. With 4000 points folded at
                // 3990, the edge into point 3990 and the closing edge from 3999 to 0 both span the
                // ring and cross.
                angle += Math.PI;
            }

            // The invariant culture keeps the decimal point, since a decimal comma would split one
            // coordinate into two.
            text.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"[{5 * Math.Cos(angle):0.#####}, {5 * Math.Sin(angle):0.#####}]");
        }

        return text.Append(']').ToString();
    }
}
