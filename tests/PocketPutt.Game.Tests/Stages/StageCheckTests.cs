using System.Globalization;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

/// <summary>Small stages for the checker: a fair one, and each of the ways a stage goes wrong.</summary>
internal static class CheckFixtures
{
    /// <summary>
    /// A 12 × 22 box with a block between the start and the hole: one bank off the right wall
    /// clears it, and few random shots find that.
    /// </summary>
    public static string Box(
        string start = "[0, -8]",
        string hole = "[0, 6]",
        string walls = "",
        string objects = "",
        string camera = "\"small\": true, \"camera\": { \"leftBottom\": [0, 0], \"rightTop\": [0, 0] }") => $$"""
        {
          "name": "Around the block",
          "turnCount": 3,
          {{camera}},
          "start": {{start}},
          "hole": { "position": {{hole}}, "radius": 0.6 },
          "turf": [ { "box": { "center": [0, 0], "size": [12, 22] } } ],
          "walls": [
            { "polyline": [[-6, -11], [6, -11], [6, 11], [-6, 11]], "loop": true, "bounciness": 0.8 },
            { "box": { "center": [-1, 1], "size": [6, 1] }, "bounciness": 0.8 }{{walls}}
          ],
          "objects": [ {{objects}} ]
        }
        """;

    public const string BankShot = """{ "shots": [ { "pull": [-471, -551] } ] }""";

    /// <summary>
    /// A pad spinning once a second flings the ball at the hole: only a wait of a frame or two
    /// lines the arrow up with it.
    /// </summary>
    public const string SpinningPad = """
        {
          "name": "Spinning pad",
          "turnCount": 3,
          "small": true,
          "start": [0, -9],
          "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] },
          "hole": { "position": [0, 6], "radius": 0.6 },
          "turf": [ { "box": { "center": [0, 0], "size": [12, 22] } } ],
          "walls": [ { "polyline": [[-6, -11], [6, -11], [6, 11], [-6, 11]], "loop": true, "bounciness": 0.2 } ],
          "objects": [ { "type": "pushPad", "position": [0, -6], "arrow": [0, 3], "f_power": 6, "isRotate": true, "f_rotSpeed": 360 } ]
        }
        """;

    public const string SpinningPadShot = """{ "shots": [ { "pull": [0, -300], "delay": 0.46 } ] }""";

    /// <summary>A hole filling most of a tiny box: almost any shot drops.</summary>
    public const string CupInABox = """
        {
          "name": "Cup in a box",
          "turnCount": 3,
          "small": true,
          "start": [0, -0.9],
          "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] },
          "hole": { "position": [0, 0.7], "radius": 0.6 },
          "turf": [ { "box": { "center": [0, 0], "size": [3.2, 3.2] } } ],
          "walls": [ { "polyline": [[-1.6, -1.6], [1.6, -1.6], [1.6, 1.6], [-1.6, 1.6]], "loop": true, "bounciness": 0.8 } ]
        }
        """;

    public const string CupShot = """{ "shots": [ { "pull": [0, 300] } ] }""";

    /// <summary>
    /// The bars need only the span of a window round each shot up to its bar (2° of aim, 0.3 s of
    /// timing), not its full width, so these scans stop just past the bars: a stage passes or fails
    /// as it would with full scans, in a fraction of the replays. Random shots and uneven frames
    /// are as given (the checker's own numbers when not).
    /// </summary>
    public static StageCheckOptions ToTheBars(int threads, int? randomShots = null, int? jitterRuns = null)
    {
        var full = new StageCheckOptions();
        return new StageCheckOptions
        {
            AimStepsEachWay = (int)MathF.Ceiling(full.MinAimDegrees / StageCheck.AimStep),
            TimingStepsEachWay = (int)MathF.Round(full.MinTimingSeconds / PocketPutt.Platform.Hosting.HeadlessHost.FrameSeconds) + 2,
            PowerStepsEachWay = 2,
            RandomShots = randomShots ?? full.RandomShots,
            JitterRuns = jitterRuns ?? full.JitterRuns,
            Threads = threads,
        };
    }

    /// <summary>Fails naming every stage and bar it misses, of the stages at <paramref name="indices"/> (all when null).</summary>
    public static void AssertEveryBar(IReadOnlyList<StageEntry> stages, StageCheckOptions? options = null, IEnumerable<int>? indices = null)
    {
        var results = StageCheck.Run(stages, indices, options ?? new StageCheckOptions { Threads = 4 });
        var failures = results.Where(r => !r.Passed).SelectMany(r => r.Faults.Select(f => $"{r.File}: {f}")).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The fixture as the third stage, after the first two shipped ones (which may sink easily).</summary>
    public static StageCheckResult Check(string stage, string? solution, StageCheckOptions? options = null)
    {
        var entries = new List<StageEntry>
        {
            StageEntry.Load(ShippedStages.Files[0]),
            StageEntry.Load(ShippedStages.Files[1]),
            StageEntry.FromJson("fixture.json", stage, solution),
        };
        return StageCheck.Run(entries, [2], options ?? ToTheBars(threads: 4, randomShots: 100, jitterRuns: 2))[0];
    }
}

public sealed class StageCheckLayoutTests
{
    public static TheoryData<string, string, StageFaultKind, string> BrokenLayouts => new()
    {
        { "start inside a block", CheckFixtures.Box(walls: """, { "box": { "center": [0, -8], "size": [2, 2] } }"""), StageFaultKind.StartInWall, "$.walls[2]" },
        { "start against the side wall", CheckFixtures.Box(start: "[5.7, -8]"), StageFaultKind.StartInWall, "$.walls[0]" },
        { "start off the green", CheckFixtures.Box(start: "[0, -12]"), StageFaultKind.OutsideCourse, "start" },
        { "hole under the block", CheckFixtures.Box(hole: "[-1, 1.2]"), StageFaultKind.HoleInWall, "$.walls[1]" },
        { "hole beyond the camera's reach", CheckFixtures.Box(camera: "\"small\": false, \"camera\": { \"leftBottom\": [0, -6], \"rightTop\": [0, -6] }"), StageFaultKind.HoleOutOfView, "hole" },
        { "hole beside a small stage's still camera", CheckFixtures.Box(camera: "\"small\": true, \"cameraStart\": [0, -6.5], \"camera\": { \"leftBottom\": [0, 0], \"rightTop\": [0, 0] }"), StageFaultKind.HoleOutOfView, "hole" },
        { "bumper through the side wall", CheckFixtures.Box(objects: """{ "type": "minus", "shape": { "box": { "center": [5.1, -4], "size": [2, 0.6], "angle": -20 } } }"""), StageFaultKind.ObjectInWall, "$.objects[0] (minus) cuts into $.walls[0]" },
        { "mover running into the wall", CheckFixtures.Box(objects: """{ "type": "mover", "shape": { "box": { "center": [-3, -4], "size": [1.2, 1.2] } }, "from": [-3, -4], "to": [-5.5, -4], "f_moveSpeed": 1 }"""), StageFaultKind.ObjectInWall, "$.objects[0] (mover)" },
        { "spinner sweeping through the wall", CheckFixtures.Box(objects: """{ "type": "spinner", "shape": { "box": { "center": [4, -4], "size": [0.4, 5] } }, "center": [4, -4] }"""), StageFaultKind.ObjectInWall, "$.objects[0] (spinner)" },
        { "jumper landing in the block", CheckFixtures.Box(objects: """{ "type": "jumper", "entry": [3, -6], "exit": [1.8, 1] }"""), StageFaultKind.ObjectInWall, "$.walls[1]" },
        { "coin off the green", CheckFixtures.Box(objects: """{ "type": "coin", "position": [8, 0] }"""), StageFaultKind.OutsideCourse, "$.objects[0] (coin)" },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void ABrokenLayoutIsTurnedDownForItsOwnFaultAndNamesThePlace(string what, string json, StageFaultKind expected, string place)
    {
        var faults = StageCheckGeometry.Check(StageLoader.Parse(json, "fixture.json"));
        Assert.True(faults.Count > 0, $"{what}: nothing found");
        Assert.All(faults, f => Assert.Equal(expected, f.Kind));
        Assert.Contains(faults, f => f.Detail.Contains(place, StringComparison.Ordinal));
    }

    [Fact]
    public void TheFairLayoutAndTheShippedLayoutsHaveNoFault()
    {
        Assert.Empty(StageCheckGeometry.Check(StageLoader.Parse(CheckFixtures.Box(), "fixture.json")));

        var faulty = ShippedStages.Files
            .Select(f => (File: Path.GetFileName(f), Faults: StageCheckGeometry.Check(StageLoader.LoadFile(f))))
            .Where(s => s.Faults.Count > 0)
            .Select(s => $"{s.File}: {string.Join("; ", s.Faults)}");
        Assert.Empty(faulty);
    }

    [Fact]
    public void TheCameraReachesHalfAViewPastItsBoundsOrStaysPutOnASmallStage()
    {
        var large = StageLoader.Parse(CheckFixtures.Box(camera: "\"small\": false, \"camera\": { \"leftBottom\": [-1, -5], \"rightTop\": [1, 5] }"), "fixture.json");
        var (min, max) = StageCheckGeometry.CameraReach(large);
        Assert.Equal(-1f - (12f * 540f / 960f), min.X, 4);
        Assert.Equal(5f + 12f, max.Y, 4);

        var small = StageLoader.Parse(CheckFixtures.Box(camera: "\"small\": true, \"cameraStart\": [0, 2], \"camera\": { \"leftBottom\": [-1, -5], \"rightTop\": [1, 5] }"), "fixture.json");
        (min, max) = StageCheckGeometry.CameraReach(small);
        Assert.Equal(2f - 12f, min.Y, 4);
        Assert.Equal(2f + 12f, max.Y, 4);
    }
}

/// <summary>Played checks replay the fixture many times, so they keep to a class of their own.</summary>
public sealed class StageCheckPlayTests
{
    public static TheoryData<string, string, string?, StageFaultKind> UnfairStages => new()
    {
        { "solution only works at one moment", CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot, StageFaultKind.TimingWindow },
        { "random shots sink often", CheckFixtures.CupInABox, CheckFixtures.CupShot, StageFaultKind.RandomSink },
        { "solution misses", CheckFixtures.Box(), """{ "shots": [ { "pull": [0, -600] } ] }""", StageFaultKind.SolutionFails },
        { "no solution at all", CheckFixtures.Box(), null, StageFaultKind.NoSolution },
    };

    [Theory]
    [MemberData(nameof(UnfairStages))]
    public void AnUnfairStageIsTurnedDownForWhatMakesItUnfair(string what, string stage, string? solution, StageFaultKind expected)
    {
        var r = CheckFixtures.Check(stage, solution);
        Assert.False(r.Passed, $"{what}: passed");
        Assert.True(r.Has(expected), $"{what}: expected {expected}, found {string.Join("; ", r.Faults)}");
        Assert.DoesNotContain(r.Faults, f => f.Kind is StageFaultKind.StartInWall or StageFaultKind.HoleInWall or StageFaultKind.ObjectInWall or StageFaultKind.OutsideCourse or StageFaultKind.HoleOutOfView);
    }

}

/// <summary>The windows measured around single shots; a class apart so it runs beside the others.</summary>
public sealed class StageCheckWindowTests
{
    [Fact]
    public void TheSpinningPadsShotClearsOnlyWithinAFewFramesAndNotWithUnevenOnes()
    {
        var r = CheckFixtures.Check(CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot, new StageCheckOptions { RandomShots = 0, JitterRuns = 3, Threads = 4 });
        Assert.True(r.SolutionClears);
        var shot = Assert.Single(r.Shots);
        Assert.True(shot.Timed);
        Assert.InRange(shot.TimingSeconds!.Value, 1f / 60f, 5f / 60f);
        Assert.True(r.JitterCleared < r.JitterRuns, $"cleared {r.JitterCleared} of {r.JitterRuns} uneven replays");
        Assert.True(r.Has(StageFaultKind.TimingWindow));
    }

    [Fact]
    public void AFairStagePassesEveryBarWithRoomToSpare()
    {
        var r = CheckFixtures.Check(CheckFixtures.Box(), CheckFixtures.BankShot, new StageCheckOptions { RandomShots = 200, JitterRuns = 3, Threads = 4 });
        Assert.True(r.Passed, string.Join("; ", r.Faults));
        var shot = Assert.Single(r.Shots);
        Assert.False(shot.Timed);
        Assert.Null(shot.TimingSeconds);
        Assert.InRange(shot.AimDegrees, 3f, 20f);
        Assert.True(shot.PowerPercent >= 10f, shot.PowerPercent?.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(3, r.JitterCleared);
        Assert.Equal(200, r.RandomShots);
        Assert.True(r.RandomSinkShare < 0.01f);
    }
}

// The band curve needs every stage's unsteady replays side by side; the rest of each stage's bars
// are held stage by stage in ShippedStages. Slow, so the plain run skips it.
[Trait("Category", "Slow")]
public sealed class ShippedStageCurveTests
{
    // Only the unsteady replays decide the curve, so every other scan is left out.
    private static readonly StageCheckOptions NoiseOnly = new()
    {
        AimStepsEachWay = 0,
        TimingStepsEachWay = 0,
        PowerStepsEachWay = 0,
        RandomShots = 0,
        JitterRuns = 0,
        CycleSamples = 0,
        CheckHud = false,
    };

    [Fact]
    public void EveryBandRisesAsASawtoothAndEachStageMeetsItsOwnUnsteadyBar()
    {
        var results = StageCheck.Run(StageEntry.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "Stages")), options: NoiseOnly);
        var wrong = results
            .SelectMany(r => r.Faults.Where(f => f.Kind is StageFaultKind.Curve or StageFaultKind.NoiseClear).Select(f => $"{r.File}: {f}"))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.All(results, r => Assert.NotNull(r.NoiseClearShare));
    }
}
public sealed class FullCheckTests
{
    [Fact]
    public void TheFullCheckFailsOnABrokenStageAmongGoodOnesAndNamesOnlyIt()
    {
        var stages = new List<StageEntry>
        {
            StageEntry.Load(ShippedStages.Files[0]),
            StageEntry.Load(ShippedStages.Files[1]),
            StageEntry.FromJson("fair.json", CheckFixtures.Box(), CheckFixtures.BankShot),
            StageEntry.FromJson("broken.json", CheckFixtures.Box(objects: """{ "type": "minus", "shape": { "box": { "center": [5.1, -4], "size": [2, 0.6], "angle": -20 } } }"""), CheckFixtures.BankShot),
        };
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => CheckFixtures.AssertEveryBar(stages, CheckFixtures.ToTheBars(threads: 4, randomShots: 40, jitterRuns: 1)));
        Assert.Contains("broken.json: ObjectInWall", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("fair.json", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("stage0", e.Message, StringComparison.Ordinal);
    }
}
